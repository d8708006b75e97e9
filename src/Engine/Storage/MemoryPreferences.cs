namespace CityPatrol.Engine.Storage;

/// <summary>A store that lives only in memory, with the same kind rules as the SQLite one; for tests and tools.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>Counts writes, so a test can tell that nothing was written.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        WriteCount++;
    }

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value;
        WriteCount++;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Close()
    {
    }

    public void Dispose()
    {
    }
}
