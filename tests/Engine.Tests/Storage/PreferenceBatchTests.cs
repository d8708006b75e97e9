/*
 * Checks the Batch contract of the preference stores. Tests that take a kind run against both
 * SqlitePreferences and MemoryPreferences, and for the former they reopen the same directory to
 * see what reached the disk. The SQLite-only tests use the BeforeCommit hook, which runs ahead of
 * a commit, to count commits or to throw in place of one. All SQLite stores of a test share _dir,
 * so the first must be closed before the second is opened.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>Writes that must change together: a batch is kept whole or not at all, in memory and on disk.</summary>
public sealed class PreferenceBatchTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceBatchTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Opening "sqlite" again finds the values saved in _dir, whereas "memory" starts empty each
    /// time, so only the former can be checked by reopening.
    /// </summary>
    private IPreferences Open(string kind) => kind == "sqlite" ? new SqlitePreferences(_dir.Path, _log) : new MemoryPreferences();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_batch_reads_its_own_writes_and_keeps_them(string kind)
    {
        using var prefs = Open(kind);
        prefs.SetInt("Coins", 1500);
        prefs.Batch(() =>
        {
            prefs.SetInt("Coins", prefs.GetInt("Coins") - 1500);
            // The default of -1 tells a stored zero from a missing key.
            Assert.Equal(0, prefs.GetInt("Coins", -1));
            prefs.SetInt("Bikes3", 1);
            prefs.Batch(() => prefs.SetString("note", "inner"));
            Assert.Equal("inner", prefs.GetString("note", ""));
        });

        Assert.Equal(0, prefs.GetInt("Coins", -1));
        Assert.Equal(1, prefs.GetInt("Bikes3"));
        Assert.Equal("inner", prefs.GetString("note", ""));
        if (prefs is SqlitePreferences)
        {
            // The using declaration still disposes prefs at the end of the test, so Dispose has to
            // accept a store that is already closed.
            prefs.Close();
            using var reopened = Open(kind);
            Assert.Equal(0, reopened.GetInt("Coins", -1));
            Assert.Equal(1, reopened.GetInt("Bikes3"));
            Assert.Equal("inner", reopened.GetString("note", ""));
        }
    }

    /// <summary>A batch that fails half-way (the fault thrown from an inner batch too) puts back every value it
    /// changed, removes every key it added, and the store goes on working.</summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_batch_that_throws_keeps_none_of_its_writes(string kind)
    {
        using (var prefs = Open(kind))
        {
            prefs.SetInt("Coins", 1500);
            prefs.SetString("M_time", "before");
            var fault = Assert.Throws<InvalidOperationException>(() => prefs.Batch(() =>
            {
                prefs.SetInt("Coins", 0);
                // The second write to the same key means that undoing must go back to the 1500
                // from before the batch, not to the 0 written one step earlier.
                prefs.SetInt("Coins", 7);
                // M_time held a string, so the rollback has to restore the kind of value as well
                // as its content.
                prefs.SetInt("M_time", 3);
                prefs.SetInt("Bikes3", 1);
                prefs.Batch(() => throw new InvalidOperationException("half-way"));
            }));
            Assert.Equal("half-way", fault.Message);
            AssertBefore(prefs);

            prefs.SetInt("after", 1);
            Assert.Equal(1, prefs.GetInt("after"));
            if (prefs is not SqlitePreferences)
            {
                return;
            }
        }

        using var reopened = Open(kind);
        AssertBefore(reopened);
        Assert.Equal(1, reopened.GetInt("after"));

        static void AssertBefore(IPreferences p)
        {
            Assert.Equal(1500, p.GetInt("Coins", -1));
            Assert.Equal("before", p.GetString("M_time", ""));
            Assert.False(p.HasKey("Bikes3"));
        }
    }

    /// <summary>
    /// The fault point stands for a kill: at the batch's one commit nothing reaches the file, and nothing written
    /// after it does either; a batch with nested batches is still one commit, and an empty one is none.
    /// </summary>
    [Fact]
    public void A_kill_at_the_commit_of_a_batch_leaves_none_of_it_on_disk()
    {
        using (var prefs = new SqlitePreferences(_dir.Path, _log))
        {
            prefs.SetInt("Coins", 1500);
            var commits = 0;
            prefs.BeforeCommit = () => commits++;
            prefs.Batch(() => { });
            prefs.Batch(() => prefs.Batch(() => prefs.SetInt("a", 1)));
            // The empty batch adds 0 and the nested pair adds 1. That commit goes through, which
            // is why "a" is found after reopening.
            Assert.Equal(1, commits);

            // Assert.Throws matches the exact type, so this private exception cannot be confused
            // with one raised by the store or by SQLite.
            prefs.BeforeCommit = () => throw new ProcessKilled();
            Assert.Throws<ProcessKilled>(() => prefs.Batch(() =>
            {
                prefs.SetInt("Coins", 0);
                prefs.Batch(() => prefs.SetInt("Bikes3", 1));
            }));
            // With the hook removed, the absence of "later" after reopening cannot come from the
            // hook throwing again; the store itself must have stopped writing after the failed
            // commit.
            prefs.BeforeCommit = null;
            prefs.SetInt("later", 1);
        }

        using var reopened = new SqlitePreferences(_dir.Path, _log);
        Assert.Equal(1500, reopened.GetInt("Coins", -1));
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("Bikes3"));
        Assert.False(reopened.HasKey("later"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Outside_a_batch_every_write_is_a_commit_of_its_own()
    {
        using var prefs = new SqlitePreferences(_dir.Path, _log);
        var commits = 0;
        prefs.BeforeCommit = () => commits++;
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.SetInt("a", 1);
        // Three calls make two commits, because setting "a" to the 1 it already holds writes
        // nothing.
        Assert.Equal(2, commits);
    }

    private sealed class ProcessKilled : Exception;
}
