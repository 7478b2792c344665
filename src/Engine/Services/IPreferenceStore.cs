namespace Kerbside.Engine;

/// <summary>
/// Key-value store of integers, floats and texts that persists between runs.
/// A key holds one kind at a time; reading it as another kind answers the default.
/// Writes mark the store dirty; the engine saves a dirty store at the end of the frame and on exit.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    bool IsDirty { get; }
    void Save();
    IReadOnlyCollection<string> Keys { get; }
}
