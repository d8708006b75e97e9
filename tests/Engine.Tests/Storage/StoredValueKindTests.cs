/*
 * Checks how the store copes with rows it would not write itself and with a file it may not
 * change. Poke creates a proper store, closes it, and then inserts a row through its own SQLite
 * connection, bypassing the setters. The tests then open the store normally and expect the
 * caller's default plus a warning that names the key, while sound keys keep working. The sink
 * collects entries from every open in a test, so the counts of warnings cover the setup as well.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>Values of a kind the game never writes (edited by hand, another program), and a store that cannot be written.</summary>
public sealed class StoredValueKindTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public StoredValueKindTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqlitePreferences.FileName);

    private SqlitePreferences Open() => new(_dir.Path, _log);

    /// <summary>Writes one row straight into the store file, the way another program could.</summary>
    private void Poke(string key, string intSql, string textSql)
    {
        // Opening the store first creates the file and the preferences table that the raw insert
        // needs. Coins is a sound row that a test later reads beside the bad one.
        using (var prefs = Open())
        {
            prefs.SetInt("Coins", 250);
        }

        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left when the test opens the store.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The two values are pasted in as SQL literals because the literal decides the stored
        // type: 2.5 is a real and X'00FF' is a blob. The key is ordinary data and goes in as a
        // parameter.
        command.CommandText = $"INSERT OR REPLACE INTO preferences (key, int_value, text_value) VALUES ($key, {intSql}, {textSql})";
        command.Parameters.AddWithValue("$key", key);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32, whose low 32 bits are all zero, so a careless cast would
    /// give 0. -2147483649 is one below int.MinValue. In the last case the digits sit in the text
    /// column and still must not be read as a number.
    /// </summary>
    public static TheoryData<string, string, string> WrongNumbers => new()
    {
        // int column, text column, what the warning says was found
        { "'lots'", "NULL", "holds a text" },
        { "2.5", "NULL", "holds the real number 2.5" },
        { "4294967296", "NULL", "holds the number 4294967296, beyond 32 bits" },
        { "-2147483649", "NULL", "beyond 32 bits" },
        { "X'DEADBEEF'", "NULL", "holds raw bytes" },
        { "NULL", "'7'", "holds a text" },
    };

    [Theory]
    [MemberData(nameof(WrongNumbers))]
    public void A_number_key_holding_another_kind_reads_as_its_default_with_one_warning_naming_the_key(string intSql, string textSql, string found)
    {
        Poke("LevelsUnlocked", intSql, textSql);
        using var prefs = Open();

        Assert.Equal(3, prefs.GetInt("LevelsUnlocked", 3));
        // The second read repeats the default but must not log again, which the single warning
        // below confirms.
        Assert.Equal(3, prefs.GetInt("LevelsUnlocked", 3));
        Assert.Equal(250, prefs.GetInt("Coins", 0));
        var warning = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'LevelsUnlocked'", warning.Message, StringComparison.Ordinal);
        Assert.Contains(found, warning.Message, StringComparison.Ordinal);
        Assert.Contains("reads as 3", warning.Message, StringComparison.Ordinal);

        // Writing the right kind mends the key.
        prefs.SetInt("LevelsUnlocked", 4);
        // The default here is 0, so a result of 4 can come only from the new write.
        Assert.Equal(4, prefs.GetInt("LevelsUnlocked", 0));
    }

    [Fact]
    public void A_text_key_holding_bytes_or_a_number_reads_as_its_default_with_one_warning()
    {
        Poke("M_time", "NULL", "X'00FF'");
        using (var prefs = Open())
        {
            // A row of the wrong kind still counts as present, even though the getter returns its
            // default.
            Assert.True(prefs.HasKey("M_time"));
            Assert.Equal("fallback", prefs.GetString("M_time", "fallback"));
            Assert.Equal("fallback", prefs.GetString("M_time", "fallback"));
            Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'M_time' holds raw bytes", StringComparison.Ordinal));
        }

        using (var prefs = Open())
        {
            // The write replaces the blob, so the same key now fails as text for another reason
            // and gets a different message.
            prefs.SetInt("M_time", 5);
            Assert.Equal("fallback", prefs.GetString("M_time", "fallback"));
        }

        // The warning about raw bytes from the first open is still in the sink, so this looks for
        // a matching entry instead of a single one.
        Assert.Contains(_sink.Entries, e => e.Message.Contains("'M_time' holds a whole number, not a text", StringComparison.Ordinal));
    }

    [ImmutableFileFact]
    public void A_store_that_cannot_be_written_is_read_and_says_changes_will_not_be_kept()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("Coins", 1234);
            prefs.SetString("M_time", "yesterday");
        }

        // Protection starts once the values are written and the store is closed; the finally block
        // lifts it even when an assertion fails.
        ImmutableFileFactAttribute.Protect(DbPath, on: true);
        try
        {
            using (var prefs = Open())
            {
                Assert.True(prefs.IsReadOnly);
                Assert.False(prefs.IsPersistent);
                Assert.Equal(1234, prefs.GetInt("Coins", 0));
                Assert.Equal("yesterday", prefs.GetString("M_time", ""));
                prefs.SetInt("Coins", 99);
                // The changed value is visible for as long as this store is open, although it is
                // not saved.
                Assert.Equal(99, prefs.GetInt("Coins", 0));
            }

            // This covers the setup open too, and shows that the SetInt above added no second
            // warning.
            var warning = Assert.Single(_sink.Entries, e => e.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("changes will not be kept", warning.Message, StringComparison.Ordinal);
        }
        finally
        {
            ImmutableFileFactAttribute.Protect(DbPath, on: false);
        }

        using var reopened = Open();
        Assert.False(reopened.IsReadOnly);
        // Back to 1234: the 99 lasted only as long as the store that accepted it.
        Assert.Equal(1234, reopened.GetInt("Coins", 0));
    }
}
