/*
 * Holds typed entries in one dictionary with case-sensitive keys. Setters go through Put, which
 * raises the dirty mark only when an entry really changes, and getters fall back to the default
 * when the key is absent or its kind differs. JsonPreferenceStore fills the same dictionary on
 * opening and overrides Save to write it to disk.
 */
namespace Kerbside.Engine;

/// <summary>A preference store that keeps its entries in memory; <see cref="Save"/> only clears the dirty mark.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> Entries = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }
    /// <summary>
    /// Counts calls that reach this class's Save, clean or dirty; JsonPreferenceStore returns early
    /// when clean, so there it counts completed writes.
    /// </summary>
    public int SaveCount { get; private set; }
    public IReadOnlyCollection<string> Keys => Entries.Keys;

    public bool HasKey(string key) => Entries.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public void DeleteKey(string key)
    {
        if (Entries.Remove(Check(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Entries.Count == 0) return;
        Entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// An override should call this last, as JsonPreferenceStore does: if its writing throws, the
    /// store stays dirty and a later save tries again.
    /// </summary>
    public virtual void Save()
    {
        SaveCount++;
        IsDirty = false;
    }

    private void Put(string key, PreferenceValue value)
    {
        Check(key);
        // Writing 0.75 over a stored float 0.75 leaves the store clean, while int 1 over float 1
        // replaces the entry, since the kinds differ.
        if (Entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
        Entries[key] = value;
        IsDirty = true;
    }

    protected static string Check(string key) =>
        key ?? throw new ArgumentNullException(nameof(key), "A preference key cannot be null.");
}

public enum PreferenceKind { Int, Float, String }

/// <summary>One typed entry of the preference store.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    /// <summary>
    /// The fields of the other kinds get fixed values, so SameAs can compare all of them and still
    /// depend only on kind and value.
    /// </summary>
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);

    /// <summary>Exact sameness: floats compare by their bits, so -0 differs from 0 and NaN equals NaN.</summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int &&
        BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) &&
        string.Equals(String, other.String, StringComparison.Ordinal);
}
