using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// The preference store kept in <c>prefs.json</c> in the data folder: one JSON file of typed entries,
/// <code>
/// { "version": 1, "entries": { "Game_Level_NEW": { "int": 5 }, "volume": { "float": 0.75 }, "name": { "string": "x" } } }
/// </code>
/// Each entry is an object with exactly one member naming its kind. Floats are written in their shortest exact form
/// (and "NaN", "Infinity", "-Infinity" as texts), so every value reads back bit for bit.
/// <para>
/// Saving is an <see cref="AtomicFile"/> write: <c>prefs.json.tmp</c> in the same folder, flushed to the disk, then
/// swapped in for <c>prefs.json</c> keeping the previous file as <c>prefs.json.bak</c> (a plain rename for the first
/// save). A crash at any point leaves a readable <c>prefs.json</c> holding a state that was saved; a save that fails
/// (a full disk) leaves no temporary file and the store still dirty.
/// </para>
/// <para>
/// Opening a file that cannot be read (not JSON, the wrong shape, a value of the wrong kind, truncated, too large)
/// renames it aside as <c>prefs.json.corrupt-&lt;UTC yyyyMMddTHHmmssZ&gt;</c>, logs an error naming the reason, then
/// loads <c>prefs.json.bak</c> if that reads, else starts from defaults. Nothing is ever half-loaded: a file is taken
/// whole or not at all.
/// </para>
/// </summary>
public sealed class JsonPreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;

    /// <summary>Larger files are refused unread: the game keeps a few dozen small entries.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    private readonly Log? _log;

    private JsonPreferenceStore(string folder, Log? log)
    {
        Folder = folder;
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        TempPath = AtomicFile.TempPathOf(FilePath);
        BackupPath = AtomicFile.BackupPathOf(FilePath);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }
    public string BackupPath { get; }

    /// <summary>What went wrong when the store was opened, in one line; null when the file read cleanly (or there was none).</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the entries came from: the file, its backup, or nowhere (defaults).</summary>
    public PreferenceSource Source { get; private set; }

    /// <summary>The file system steps of a save (the real disk unless a test watches them or makes one fail).</summary>
    public AtomicFileSteps Steps { get; set; } = AtomicFileSteps.Disk;

    /// <summary>Opens the store of <paramref name="folder"/> (created if missing), reading <c>prefs.json</c> as described on the type.</summary>
    public static JsonPreferenceStore Open(string folder, Log? log = null, Func<DateTime>? utcNow = null, AtomicFileSteps? steps = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var store = new JsonPreferenceStore(folder, log) { Steps = steps ?? AtomicFileSteps.Disk };
        store.Load(utcNow ?? (static () => DateTime.UtcNow));
        return store;
    }

    private void Load(Func<DateTime> utcNow)
    {
        Source = PreferenceSource.Defaults;
        if (!File.Exists(FilePath))
        {
            // A missing file with a backup beside it: the file was removed or set aside in an earlier run.
            if (!File.Exists(BackupPath)) return;
            if (TryRead(BackupPath, out var fromBackup, out var backupReason))
            {
                Take(fromBackup, PreferenceSource.Backup);
                _log?.Warning($"{FileName} is missing; preferences were restored from {FileName}.bak");
            }
            else
            {
                _log?.Error($"{FileName} is missing and {FileName}.bak could not be read ({backupReason}); starting from default preferences");
                LoadProblem = $"{FileName}.bak could not be read: {backupReason}";
            }
            return;
        }

        if (TryRead(FilePath, out var entries, out var reason))
        {
            Take(entries, PreferenceSource.File);
            return;
        }

        var aside = SetAside(utcNow());
        _log?.Error(aside is null
            ? $"{FileName} could not be read ({reason}) and could not be renamed aside"
            : $"{FileName} could not be read ({reason}); it was renamed to {Path.GetFileName(aside)}");
        LoadProblem = $"{FileName} could not be read: {reason}";

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var fromBackup, out var backupReason))
            {
                Take(fromBackup, PreferenceSource.Backup);
                _log?.Warning($"Preferences were restored from {FileName}.bak");
            }
            else
            {
                _log?.Error($"{FileName}.bak could not be read either ({backupReason}); starting from default preferences");
            }
        }
        else
        {
            _log?.Warning("No backup of the preferences exists; starting from default preferences");
        }
        // Whatever was recovered is written back as a sound file at the first save.
        IsDirty = true;
    }

    private void Take(Dictionary<string, PreferenceValue> entries, PreferenceSource source)
    {
        Entries.Clear();
        foreach (var (k, v) in entries) Entries[k] = v;
        Source = source;
        IsDirty = source == PreferenceSource.Backup;
    }

    private string? SetAside(DateTime utc) => AtomicFile.SetAside(FilePath, utc, out _);

    /// <summary>Writes the entries if they changed since the last save.</summary>
    public override void Save()
    {
        if (!IsDirty) return;
        var bytes = Serialize(Entries);
        Directory.CreateDirectory(Folder);
        AtomicFile.Write(FilePath, bytes, Steps);
        base.Save();
    }

    // ---- the file form ------------------------------------------------------------------------

    /// <summary>The bytes of a file holding <paramref name="entries"/>, keys in ordinal order.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var v = entries[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", v.Int); break;
                    case PreferenceKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default: w.WriteString("string", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryRead(string path, out Dictionary<string, PreferenceValue> entries, out string reason)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                reason = $"the file is {length} bytes, more than the {MaxFileBytes} allowed";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"it could not be opened: {ex.Message}";
            return false;
        }
        return TryParse(bytes, entries, out reason);
    }

    /// <summary>Reads the file form; on any fault answers false with the reason and leaves <paramref name="into"/> empty.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> into, out string reason)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (json.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        try
        {
            var r = new Utf8JsonReader(json, s_readerOptions);
            reason = ParseRoot(ref r, into) ?? "";
        }
        catch (JsonException ex)
        {
            reason = $"it is not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException)
        {
            reason = "it holds text that is not valid UTF-8";
        }
        catch (ArgumentException ex)
        {
            reason = $"it is not valid JSON: {ex.Message}";
        }
        if (reason.Length == 0) return true;
        into.Clear();
        return false;
    }

    /// <summary>Answers null when the whole document was read, else what is wrong.</summary>
    private static string? ParseRoot(ref Utf8JsonReader r, Dictionary<string, PreferenceValue> into)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "the top level is not a JSON object";
        var sawVersion = false;
        var sawEntries = false;
        while (true)
        {
            if (!r.Read()) return "the file ends early";
            if (r.TokenType == JsonTokenType.EndObject) break;
            var member = r.GetString();
            if (!r.Read()) return "the file ends early";
            switch (member)
            {
                case "version" when !sawVersion:
                    sawVersion = true;
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var version))
                        return "\"version\" is not a whole number";
                    if (version != FormatVersion) return $"version {version} is not supported (this game reads version {FormatVersion})";
                    break;
                case "entries" when !sawEntries:
                    sawEntries = true;
                    if (r.TokenType != JsonTokenType.StartObject) return "\"entries\" is not an object";
                    if (ParseEntries(ref r, into) is { } problem) return problem;
                    break;
                case "version" or "entries":
                    return $"\"{member}\" appears twice";
                default:
                    return $"unexpected member \"{member}\" at the top level";
            }
        }
        if (r.Read()) return "there is more after the top-level object";
        if (!sawVersion) return "\"version\" is missing";
        if (!sawEntries) return "\"entries\" is missing";
        return null;
    }

    private static string? ParseEntries(ref Utf8JsonReader r, Dictionary<string, PreferenceValue> into)
    {
        while (true)
        {
            if (!r.Read()) return "the file ends early";
            if (r.TokenType == JsonTokenType.EndObject) return null;
            var key = r.GetString()!;
            if (into.ContainsKey(key)) return $"the key \"{key}\" appears twice";
            if (!r.Read()) return "the file ends early";
            if (r.TokenType != JsonTokenType.StartObject) return $"entry \"{key}\" is not an object";
            if (!r.Read()) return "the file ends early";
            if (r.TokenType != JsonTokenType.PropertyName) return $"entry \"{key}\" has no value";
            var kind = r.GetString();
            if (!r.Read()) return "the file ends early";
            PreferenceValue value;
            switch (kind)
            {
                case "int":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var i))
                        return $"entry \"{key}\": \"int\" must be a whole number from {int.MinValue} to {int.MaxValue}";
                    value = PreferenceValue.Of(i);
                    break;
                case "float":
                    if (!TryReadFloat(ref r, out var f))
                        return $"entry \"{key}\": \"float\" must be a number within the float range, or \"NaN\", \"Infinity\", \"-Infinity\"";
                    value = PreferenceValue.Of(f);
                    break;
                case "string":
                    if (r.TokenType != JsonTokenType.String) return $"entry \"{key}\": \"string\" must be a text";
                    value = PreferenceValue.Of(r.GetString()!);
                    break;
                default:
                    return $"entry \"{key}\": unknown kind \"{kind}\" (expected \"int\", \"float\" or \"string\")";
            }
            if (!r.Read()) return "the file ends early";
            if (r.TokenType != JsonTokenType.EndObject) return $"entry \"{key}\" has more than one value";
            into[key] = value;
        }
    }

    private static bool TryReadFloat(ref Utf8JsonReader r, out float value)
    {
        value = 0;
        if (r.TokenType == JsonTokenType.Number) return r.TryGetSingle(out value) && float.IsFinite(value);
        if (r.TokenType != JsonTokenType.String) return false;
        switch (r.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}

/// <summary>Where a <see cref="JsonPreferenceStore"/> found its entries when it opened.</summary>
public enum PreferenceSource
{
    /// <summary>Nothing readable was there: every key reads its default.</summary>
    Defaults,
    /// <summary>From <c>prefs.json</c>.</summary>
    File,
    /// <summary>From <c>prefs.json.bak</c>, the file itself being missing or unreadable.</summary>
    Backup,
}
