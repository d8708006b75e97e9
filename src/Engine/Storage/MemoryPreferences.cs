namespace CityPatrol.Engine.Storage;

/// <summary>A store that lives only in memory, with the same kind rules as the SQLite one; for tests and tools.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>Counts writes, so a test can tell that nothing was written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Counts commits: one per write outside a batch, one per batch that wrote something.</summary>
    public int CommitCount { get; private set; }

    private Dictionary<string, object?>? _before;

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value) => Write(key, value);

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Write(key, value);

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_before is not null)
        {
            writes();
            return;
        }

        _before = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            writes();
            if (_before.Count > 0)
            {
                CommitCount++;
            }
        }
        catch
        {
            foreach (var (key, value) in _before)
            {
                if (value is null)
                {
                    _values.Remove(key);
                }
                else
                {
                    _values[key] = value;
                }
            }

            throw;
        }
        finally
        {
            _before = null;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    private void Write(string key, object value)
    {
        if (_before is null)
        {
            CommitCount++;
        }
        else if (!_before.ContainsKey(key))
        {
            _before[key] = _values.TryGetValue(key, out var old) ? old : null;
        }

        _values[key] = value;
        WriteCount++;
    }

    public void Close()
    {
    }

    public void Dispose()
    {
    }
}
