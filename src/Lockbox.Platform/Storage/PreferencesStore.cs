namespace Lockbox.Platform.Storage;

// Interim in-memory store; the file-backed store replaces it.
public sealed class PreferencesStore
{
    private readonly Dictionary<string, object> _values = new();
    public static PreferencesStore InMemory() => new();
    public static PreferencesStore Open(string filePath, Action<string> log) => new();
    public static string DefaultDirectory() => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lockbox");
    public string? FilePath => null;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetString(string key, string value) { _values[key] = value; IsDirty = true; }
    public void SetInt(string key, int value) { _values[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { _values[key] = value; IsDirty = true; }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) { IsDirty |= _values.Remove(key); }
    public bool IsDirty { get; private set; }
    public void Flush() => IsDirty = false;
}
