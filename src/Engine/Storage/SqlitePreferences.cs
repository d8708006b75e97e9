using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace CityPatrol.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.db</c>, in the data folder.
/// </summary>
/// <remarks>
/// Every write is committed in WAL mode with synchronous=FULL before the call returns, so a
/// process killed at any moment keeps every acknowledged write; the writes of a <see cref="Batch"/> are
/// committed in one transaction when it ends. Reads come from an in-memory copy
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
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _intParameter;
    private SqliteParameter? _textParameter;
    private bool _closed;

    // The batch under way: each key's value from before it (null: the key was missing), and its transaction
    // once something has been written to the file.
    private Dictionary<string, Entry?>? _batchBefore;
    private SqliteTransaction? _transaction;

    // Set once the commit fault point has stood for a kill: nothing reaches the file after it.
    private bool _stopped;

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

    /// <summary>
    /// A fault point for kill tests: runs right before each commit (a write outside a batch, or the end of a
    /// batch). An exception thrown from it stands for the process dying there: that commit and every later write
    /// never reach the file (they live in memory only), and the exception goes on to the caller.
    /// </summary>
    public Action? BeforeCommit { get; set; }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (!_entries.TryGetValue(key, out var entry))
        {
            return defaultValue;
        }

        if (entry.Text is null && entry.Bad is null)
        {
            return entry.Int;
        }

        WarnWrongKind(key, entry.Bad ?? "a text", "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (!_entries.TryGetValue(key, out var entry))
        {
            return defaultValue;
        }

        if (entry.Text is not null)
        {
            return entry.Text;
        }

        WarnWrongKind(key, entry.Bad ?? "a whole number", "a text", "\"" + defaultValue + "\"");
        return defaultValue;
    }

    /// <summary>True when the store file could be read but not written: values are read from it, changes live
    /// only until the game closes.</summary>
    public bool IsReadOnly { get; private set; }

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

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_batchBefore is not null)
        {
            writes();
            return;
        }

        _batchBefore = new Dictionary<string, Entry?>(StringComparer.Ordinal);
        try
        {
            writes();
            CommitBatch();
        }
        catch
        {
            RollBackBatch();
            throw;
        }
        finally
        {
            _batchBefore = null;
        }
    }

    private void Store(string key, Entry entry)
    {
        if (_entries.TryGetValue(key, out var current) && current == entry)
        {
            // Already on disk; skipping saves a sync when a screen re-saves unchanged options.
            return;
        }

        if (_batchBefore is not null && !_batchBefore.ContainsKey(key))
        {
            _batchBefore[key] = _entries.TryGetValue(key, out var before) ? before : null;
        }

        if (IsReadOnly || _stopped)
        {
            // The player has been told once that changes are not kept; each write is not an error again.
            _entries[key] = entry;
            return;
        }

        try
        {
            if (_batchBefore is null)
            {
                BeforeCommitPoint();
            }
            else if (_transaction is null)
            {
                _transaction = _connection!.BeginTransaction();
                _upsert!.Transaction = _transaction;
            }

            _keyParameter!.Value = key;
            _intParameter!.Value = entry.Text is null ? entry.Int : DBNull.Value;
            _textParameter!.Value = entry.Text is null ? DBNull.Value : entry.Text;
            _upsert!.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            _log.Error($"Could not save preference '{key}' to {FilePath} ({ex.Message}); it is kept until the game closes.");
        }

        _entries[key] = entry;
    }

    private void CommitBatch()
    {
        if (_transaction is null)
        {
            return;
        }

        BeforeCommitPoint();
        try
        {
            _transaction.Commit();
        }
        catch (SqliteException ex)
        {
            _log.Error($"Could not save preferences {string.Join(", ", _batchBefore!.Keys.Select(k => "'" + k + "'"))} to {FilePath} ({ex.Message}); they are kept until the game closes.");
        }

        EndTransaction();
    }

    private void RollBackBatch()
    {
        if (_transaction is not null)
        {
            try
            {
                _transaction.Rollback();
            }
            catch (SqliteException ex)
            {
                _log.Error($"Could not undo unfinished preference writes in {FilePath} ({ex.Message}).");
            }

            EndTransaction();
        }

        foreach (var (key, before) in _batchBefore!)
        {
            if (before is { } entry)
            {
                _entries[key] = entry;
            }
            else
            {
                _entries.Remove(key);
            }
        }
    }

    private void EndTransaction()
    {
        _transaction?.Dispose();
        _transaction = null;
        if (_upsert is not null)
        {
            _upsert.Transaction = null;
        }
    }

    private void BeforeCommitPoint()
    {
        if (BeforeCommit is not { } fault)
        {
            return;
        }

        try
        {
            fault();
        }
        catch
        {
            _stopped = true;
            throw;
        }
    }

    private void Open(string directory)
    {
        string reason;
        try
        {
            DataFolder.EnsureExists(directory);
            if (CannotWrite(FilePath) is { } refusal)
            {
                OpenReadOnly(refusal);
                return;
            }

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
            FallBackToMemory($"Could not open preferences store {FilePath} ({FileProblem.Describe(FilePath, ex)})");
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
            FallBackToMemory($"Could not create a fresh preferences store {FilePath} ({FileProblem.Describe(FilePath, ex)})");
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

    // An existing store file this process may not write (read-only file, disk or folder): its values are
    // read, and the player keeps playing with changes held in memory.
    private void OpenReadOnly(string refusal)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        var check = Convert.ToString(Scalar("PRAGMA integrity_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new InvalidDataException("integrity check: " + check);
        }

        if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'preferences'"), CultureInfo.InvariantCulture) > 0)
        {
            Load();
        }

        CloseConnection();
        IsReadOnly = true;
        IsPersistent = false;
        _log.Warning($"Preferences store {FilePath} can be read but not written ({refusal}); changes will not be kept after the game closes.");
        Connect("Data Source=:memory:", onDisk: false, load: false);
    }

    // Why the existing store file cannot be opened for writing, or null when it can (or does not exist yet).
    private static string? CannotWrite(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            return ex.Message;
        }
        catch (IOException ex) when (ex.HResult is 30 or 1 or 13 || ex.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase))
        {
            // EROFS, EPERM (an immutable file), EACCES.
            return ex.Message;
        }
    }

    private void WarnWrongKind(string key, string found, string wanted, string fallback)
    {
        if (_warnedKeys.Add(key))
        {
            _log.Warning($"Preference '{key}' holds {found}, not {wanted}; it reads as {fallback}.");
        }
    }

    private void FallBackToMemory(string problem)
    {
        CloseConnection();
        _entries.Clear();
        _log.Error(problem + "; preferences are kept in memory until the game closes.");
        Connect("Data Source=:memory:", onDisk: false);
        IsPersistent = false;
    }

    private void Connect(string connectionString, bool onDisk, bool load = true)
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
        if (load)
        {
            Load();
        }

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

                // The file may have been edited by hand or by another program: a value of any other kind than
                // the game writes is kept as "bad" and reads as the caller's default, with a warning naming it.
                var key = reader.GetFieldType(0) == typeof(string) ? reader.GetString(0) : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture)!;
                if (!reader.IsDBNull(2))
                {
                    _entries[key] = reader.GetFieldType(2) == typeof(string)
                        ? new Entry(0, reader.GetString(2))
                        : new Entry(0, null, Describe(reader, 2));
                }
                else if (!reader.IsDBNull(1))
                {
                    _entries[key] = reader.GetFieldType(1) == typeof(long) && reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue and var value
                        ? new Entry((int)value, null)
                        : new Entry(0, null, Describe(reader, 1));
                }
            }
        }
    }

    private static string Describe(SqliteDataReader reader, int column)
    {
        var type = reader.GetFieldType(column);
        if (type == typeof(long))
        {
            return "the number " + reader.GetInt64(column).ToString(CultureInfo.InvariantCulture) + ", beyond 32 bits";
        }

        if (type == typeof(double))
        {
            return "the real number " + reader.GetDouble(column).ToString(CultureInfo.InvariantCulture);
        }

        if (type == typeof(byte[]))
        {
            return "raw bytes";
        }

        return "a text";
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

        _transaction?.Dispose();
        _transaction = null;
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
        var stamp = new SystemClock().Now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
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

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer; <see cref="Bad"/> names
    /// what the file held instead when it was neither a text nor a 32-bit whole number.</summary>
    private readonly record struct Entry(int Int, string? Text, string? Bad = null);
}
