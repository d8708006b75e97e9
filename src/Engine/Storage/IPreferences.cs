namespace CityPatrol.Engine.Storage;

/// <summary>
/// Small key/value settings that outlive the process (high scores, options).
/// </summary>
/// <remarks>
/// Integers and texts share one key space: a key holds a single value, of the kind that was
/// written last. Reading a key as the other kind (an int key that holds text, or a text key
/// that holds an int) returns the default, as if the key were missing; no conversion is tried,
/// so "42" stored as text never reads back as the integer 42. <see cref="HasKey"/> is true for
/// either kind.
/// </remarks>
public interface IPreferences : IDisposable
{
    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when the key is missing or holds text.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The integer stored under <paramref name="key"/>, or 0.</summary>
    int GetInt(string key);

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    void SetInt(string key, int value);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when the key is missing or holds an integer.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a text, replacing whatever the key held.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> and commits every write it makes to this store as one: a process killed at
    /// any moment keeps all of them or none. Reads inside see the batch's own writes. When
    /// <paramref name="writes"/> throws, none of its writes is kept, in memory or on disk, and the exception goes
    /// on. A batch begun inside a batch joins it.
    /// </summary>
    void Batch(Action writes);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Releases the store; it cannot be used afterwards. Same as Dispose.</summary>
    void Close();
}
