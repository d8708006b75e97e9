/*
 * Puts a bad, empty, loosely permitted or missing store in a temporary folder and checks what the
 * next open makes of it. The damage tests share one path: prepare the bytes at DbPath with no
 * store open, open the store, then compare MovedAsidePath, the bytes on disk and the logged
 * levels. xUnit builds a new instance for each test, so the folder, log and sink are not shared
 * between tests, but within one test every open reports to the same sink. That is why the sink is
 * cleared after setup that opens a store and before the open under test.
 */
using System.Runtime.Versioning;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>Opening damaged store files, and who may read the file.</summary>
public sealed class SqlitePreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// Octal 600. The tests compare modes for equality, so a single extra group or other bit fails
    /// them.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public SqlitePreferencesRecoveryTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqlitePreferences.FileName);

    private SqlitePreferences Open() => new(_dir.Path, _log);

    public enum Damage
    {
        RandomBytes,
        PlainText,
        OverwrittenPage,
        Truncated,
    }

    /// <summary>A real store with enough keys to span several pages, then damaged.</summary>
    private void WriteDamagedStore(Damage damage)
    {
        // These two kinds are built without opening a store, so nothing has been logged and the
        // early return can skip clearing the sink.
        if (damage is Damage.RandomBytes or Damage.PlainText)
        {
            var bytes = new byte[8192];
            if (damage == Damage.RandomBytes)
            {
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
            }
            else
            {
                var text = "this is not a database, just a note left in the wrong place\n"u8;
                for (var i = 0; i < bytes.Length; i++)
                {
                    bytes[i] = text[i % text.Length];
                }
            }

            File.WriteAllBytes(DbPath, bytes);
            return;
        }

        using (var prefs = Open())
        {
            // 400 values of 200 characters make about 80,000 bytes, well past the 16,384 that the
            // assertion below asks for.
            for (var i = 0; i < 400; i++)
            {
                prefs.SetString("key" + i, new string((char)('a' + (i % 26)), 200));
            }
        }

        // The file is read only after the using block has closed the store, because closing is
        // what brings the write-ahead log into the main file.
        var store = File.ReadAllBytes(DbPath);
        Assert.True(store.Length > 4 * 4096, "the fixture needs several pages");
        // The fill covers offsets 4104 to 7103, which lies wholly inside the second 4096-byte
        // page, and it leaves that page's first 8 bytes alone.
        if (damage == Damage.OverwrittenPage)
        {
            // Page 2 onwards holds the table; page 1 keeps the valid header and schema.
            Array.Fill(store, (byte)0xA5, 4096 + 8, 3000);
            File.WriteAllBytes(DbPath, store);
        }
        else
        {
            // The extra 100 bytes make the cut fall inside a page: 20 pages are 81,920 bytes, and
            // the cut at 41,060 is 10 pages and 100 bytes.
            File.WriteAllBytes(DbPath, store[..(store.Length / 2 + 100)]);
        }

        _sink.Clear();
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.PlainText)]
    [InlineData(Damage.OverwrittenPage)]
    [InlineData(Damage.Truncated)]
    public void A_damaged_store_is_moved_aside_and_a_fresh_one_starts(Damage damage)
    {
        WriteDamagedStore(damage);
        // Taken before the open, which moves this file away and puts a new one at the same path.
        var damagedBytes = File.ReadAllBytes(DbPath);

        using (var prefs = Open())
        {
            Assert.True(prefs.IsPersistent);
            Assert.NotNull(prefs.MovedAsidePath);
            // For the overwritten and truncated kinds key1 was really written, so this shows that
            // the new store starts empty instead of salvaging rows.
            Assert.False(prefs.HasKey("key1"));

            // The bad file is kept, byte for byte, where the warning says.
            var movedTo = prefs.MovedAsidePath!;
            Assert.StartsWith(DbPath + ".corrupt-", movedTo, StringComparison.Ordinal);
            Assert.Equal(damagedBytes, File.ReadAllBytes(movedTo));
            var warning = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(movedTo, warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(_sink.Entries, e => e.Level == LogLevel.Error);

            prefs.SetInt("after", 9);
        }

        // The fresh store is a working one in the usual place.
        _sink.Clear();
        using var reopened = Open();
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(9, reopened.GetInt("after"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Each_damaged_file_gets_its_own_name()
    {
        var moved = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Each round overwrites the fresh store left by the previous one, which is closed by
            // then because the using declaration ends with the loop body. The opens follow closely
            // on each other, so a name built only from a coarse clock would repeat.
            File.WriteAllBytes(DbPath, [.. "garbage "u8, (byte)i]);
            using var prefs = Open();
            moved.Add(prefs.MovedAsidePath!);
        }

        Assert.Equal(3, moved.Distinct().Count());
        // Distinct names are not enough: a later move must also leave the earlier files in place.
        Assert.All(moved, path => Assert.True(File.Exists(path)));
    }

    [Fact]
    public void A_journal_left_beside_a_damaged_file_is_moved_with_it()
    {
        // A checkpointed store of many pages, then one more write that stays in the write-ahead log.
        using (var prefs = Open())
        {
            for (var i = 0; i < 400; i++)
            {
                prefs.SetString("key" + i, new string('x', 200));
            }
        }

        byte[] wal;
        var size = new FileInfo(DbPath).Length;
        using (var prefs = Open())
        {
            prefs.SetInt("old", 1);
            // Read while the store is still open, because SQLite merges the log into the main file
            // and removes it when the last connection closes.
            wal = File.ReadAllBytes(DbPath + "-wal");
        }

        Assert.NotEmpty(wal);
        var garbage = new byte[size];
        new Random(99).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);
        // Closing the store removed the log, so the saved copy is put back. With the main file now
        // garbage, this log is the only place that still holds "old".
        File.WriteAllBytes(DbPath + "-wal", wal);
        _sink.Clear();

        using var fresh = Open();

        Assert.NotNull(fresh.MovedAsidePath);
        Assert.True(fresh.IsPersistent);
        // A log left behind at the old path could be replayed into the new file; the missing key
        // shows that it was not.
        Assert.False(fresh.HasKey("old"));
        Assert.Equal(garbage, File.ReadAllBytes(fresh.MovedAsidePath!));
        Assert.Equal(wal, File.ReadAllBytes(fresh.MovedAsidePath + "-wal"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_not_a_damaged_one()
    {
        // SQLite treats a zero-length file as a valid database without tables, so there is nothing
        // to move aside.
        File.WriteAllBytes(DbPath, []);

        using var prefs = Open();

        Assert.Null(prefs.MovedAsidePath);
        Assert.DoesNotContain(_sink.Entries, e => e.Level != LogLevel.Info);
        prefs.SetInt("k", 1);
        Assert.Equal(1, prefs.GetInt("k"));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void The_store_and_its_journal_files_are_readable_by_their_user_only()
    {
        using var prefs = Open();
        prefs.SetInt("k", 1);

        // Checked while the store is open, since the two side files disappear when it is closed.
        foreach (var name in new[] { DbPath, DbPath + "-wal", DbPath + "-shm" })
        {
            Assert.True(File.Exists(name), name);
            Assert.Equal(UserOnly, File.GetUnixFileMode(name));
        }
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void An_existing_store_readable_by_others_is_tightened_on_open()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("k", 1);
        }

        File.SetUnixFileMode(DbPath, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using var reopened = Open();
        Assert.Equal(UserOnly, File.GetUnixFileMode(DbPath));
        Assert.Equal(1, reopened.GetInt("k"));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_store_folder_that_is_created_is_user_only()
    {
        // Two levels are missing here, and only the inner one has its mode checked.
        var nested = Path.Combine(_dir.Path, "new", "data");

        using var prefs = new SqlitePreferences(nested, _log);
        prefs.SetInt("k", 1);

        // Octal 700: unlike a file, a folder needs the execute bit before its owner can reach
        // anything in it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(nested));
    }
}
