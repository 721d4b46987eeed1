namespace Brickfort.Platform;

public sealed class SettingsStore
{
    readonly Dictionary<string, int> _values = new();
    public void SetInt(string key, int value) => _values[key] = value;
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}
