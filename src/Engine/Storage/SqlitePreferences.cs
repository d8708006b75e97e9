using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CityPatrol.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.db</c>, in the data folder.
/// </summary>
/// <remarks>
/// Every write is committed in WAL mode with synchronous=FULL before the call returns, so a
/// process killed at any moment keeps every acknowledged write. Reads come from an in-memory copy
/// loaded at open. A store file that is not a database or fails the integrity check is moved
/// aside (<c>prefs.db.corrupt-&lt;UTC time&gt;</c>), a Warning says where, and a fresh store starts.
/// If the disk refuses a file at all, or a later write, an Error is logged and values live in
/// memory until the game closes: losing a setting must not stop the game.
/// </remarks>
public sealed class SqlitePreferences : IPreferences
{
    public const string FileName = "prefs.db";

    // Primary SQLite result codes; extended ones keep these in their low byte.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private const string UpsertSql =
        "INSERT INTO preferences (key, int_value, text_value) VALUES ($key, $int, $text) "
        + "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";

    private readonly Log _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _intParameter;
    private SqliteParameter? _textParameter;
    private bool _closed;

    public SqlitePreferences(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        var fullDirectory = Path.GetFullPath(directory);
        FilePath = Path.Combine(fullDirectory, FileName);
        Open(fullDirectory);
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False when the store fell back to memory because its file could not be used.</summary>
    public bool IsPersistent { get; private set; }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        return _entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        return _entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        return _entries.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        Store(key, new Entry(value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_closed, this);
        Store(key, new Entry(0, value));
    }

    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        CloseConnection();
    }

    public void Dispose() => Close();

    private void Store(string key, Entry entry)
    {
        if (_entries.TryGetValue(key, out var current) && current == entry)
        {
            // Already on disk; skipping saves a sync when a screen re-saves unchanged options.
            return;
        }

        _keyParameter!.Value = key;
        _intParameter!.Value = entry.Text is null ? entry.Int : DBNull.Value;
        _textParameter!.Value = entry.Text is null ? DBNull.Value : entry.Text;
        try
        {
            _upsert!.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            _log.Error($"Could not save preference '{key}' to {FilePath} ({ex.Message}); it is kept until the game closes.");
        }

        _entries[key] = entry;
    }

    private void Open(string directory)
    {
        string reason;
        try
        {
            DataFolder.EnsureExists(directory);
            OpenFile();
            return;
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            reason = ex.Message;
        }
        catch (InvalidDataException ex)
        {
            reason = ex.Message;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not a damaged file (no permission, locked, full disk): leave the file for the player.
            FallBackToMemory($"Could not open preferences store {FilePath} ({ex.Message})");
            return;
        }

        CloseConnection(leaveFileUntouched: true);
        _entries.Clear();
        try
        {
            MovedAsidePath = MoveAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FallBackToMemory($"Preferences store {FilePath} is unreadable ({reason}) and could not be moved aside ({ex.Message})");
            return;
        }

        _log.Warning($"Preferences store {FilePath} was unreadable ({reason}); moved it to {MovedAsidePath} and started a fresh store.");
        try
        {
            OpenFile();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            FallBackToMemory($"Could not create a fresh preferences store {FilePath} ({ex.Message})");
        }
    }

    private void OpenFile()
    {
        CreateUserOnlyFile(FilePath);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Close, so it could not be moved or deleted.
            Pooling = false,
        }.ToString();
        Connect(connectionString, onDisk: true);
        RestrictFileModes();
        IsPersistent = true;
    }

    private void FallBackToMemory(string problem)
    {
        CloseConnection();
        _entries.Clear();
        _log.Error(problem + "; preferences are kept in memory until the game closes.");
        Connect("Data Source=:memory:", onDisk: false);
        IsPersistent = false;
    }

    private void Connect(string connectionString, bool onDisk)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        if (onDisk)
        {
            // Checked before anything can write: the first read fails on a file that is not a
            // database, and a damaged one must reach its new name unchanged.
            var check = Convert.ToString(Scalar("PRAGMA integrity_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException("integrity check: " + check);
            }

            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=FULL");
        }

        Execute(
            "CREATE TABLE IF NOT EXISTS preferences ("
            + "key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT, "
            + "CHECK ((int_value IS NULL) <> (text_value IS NULL))) WITHOUT ROWID");
        Load();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _intParameter = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _textParameter = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();
    }

    private void Load()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM preferences";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == 1)
        {
            // A table of that name with other columns: not a store this game wrote.
            throw new InvalidDataException("unexpected table layout: " + ex.Message);
        }

        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    continue;
                }

                var key = reader.GetString(0);
                if (!reader.IsDBNull(2))
                {
                    _entries[key] = new Entry(0, reader.GetString(2));
                }
                else if (!reader.IsDBNull(1))
                {
                    var value = reader.GetInt64(1);
                    if (value is >= int.MinValue and <= int.MaxValue)
                    {
                        _entries[key] = new Entry((int)value, null);
                    }
                }
            }
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void CloseConnection(bool leaveFileUntouched = false)
    {
        if (leaveFileUntouched && _connection?.Handle is { } handle)
        {
            // Closing the last connection normally copies the write-ahead log into the file and
            // deletes it; for a damaged store both go aside as they are.
            SQLitePCL.raw.sqlite3_db_config(handle, NoCheckpointOnClose, 1, out _);
        }

        _upsert?.Dispose();
        _upsert = null;
        _keyParameter = null;
        _intParameter = null;
        _textParameter = null;
        _connection?.Dispose();
        _connection = null;
    }

    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        File.Move(FilePath, target);
        foreach (var suffix in CompanionSuffixes)
        {
            // A journal left beside a damaged file belongs to it; replaying it into a fresh store would be wrong.
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix, overwrite: true);
            }
        }

        return target;
    }

    private static void CreateUserOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Created empty by us so SQLite never makes it with the umask's wider mode; SQLite then gives
        // the -wal and -shm files the same mode as the database.
        using var stream = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.ReadWrite,
            UnixCreateMode = UserOnly,
        });
    }

    private void RestrictFileModes()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.SetUnixFileMode(FilePath, UserOnly);
        foreach (var suffix in CompanionSuffixes)
        {
            var companion = FilePath + suffix;
            if (File.Exists(companion))
            {
                File.SetUnixFileMode(companion, UserOnly);
            }
        }
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer.</summary>
    private readonly record struct Entry(int Int, string? Text);
}
