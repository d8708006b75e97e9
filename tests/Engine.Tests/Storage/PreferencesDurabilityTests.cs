using System.Diagnostics;
using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>
/// Kills a writing process (tests/PrefsWriter) and checks that every write it reported as done
/// is in the store afterwards, and that the store opens cleanly.
/// </summary>
public sealed class PreferencesDurabilityTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The writer runs flat out and dies wherever it is, usually in the middle of a write.
    /// Several rounds on one store: each also reopens what the previous kill left behind.
    /// </summary>
    [Fact]
    public async Task A_store_killed_mid_write_opens_with_every_acknowledged_write()
    {
        await KillRounds(lockstep: false, [1, 37, 150]);
    }

    /// <summary>
    /// The writer waits after each acknowledgement and is killed right there, so a store that
    /// held writes back (batched, or saved on close) loses them every time rather than by chance.
    /// </summary>
    [Fact]
    public async Task A_write_is_on_disk_as_soon_as_it_is_acknowledged()
    {
        await KillRounds(lockstep: true, [1, 2, 30]);
    }

    /// <summary>
    /// Batches of three writes, killed flat out wherever the writer is: every batch is on disk whole or not at
    /// all, every acknowledged one is there, and the overwritten key belongs to the last batch stored.
    /// </summary>
    [Fact]
    public async Task A_batch_killed_at_any_moment_is_stored_whole_or_not_at_all()
    {
        var rounds = new[] { 3, 40, 120, 7 };
        for (var round = 0; round < rounds.Length; round++)
        {
            var prefix = $"b{round}_";
            var last = await WriteUntilKilled(prefix, rounds[round], lockstep: false, batch: true);
            using var prefs = new SqlitePreferences(_dir.Path, new Log());
            Assert.Null(prefs.MovedAsidePath);
            var stored = -1;
            for (var i = 0; i <= last + 1; i++)
            {
                var key = prefix + i.ToString(CultureInfo.InvariantCulture);
                Assert.Equal(prefs.HasKey(key + "a"), prefs.HasKey(key + "b"));
                if (i <= last)
                {
                    Assert.Equal(i, prefs.GetInt(key + "a", -1));
                    Assert.Equal(i, prefs.GetInt(key + "b", -1));
                }

                if (prefs.HasKey(key + "a"))
                {
                    stored = i;
                }
            }

            Assert.False(prefs.HasKey(prefix + (last + 2).ToString(CultureInfo.InvariantCulture) + "a"));
            Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), prefs.GetString(prefix + "last", "-1"));
        }
    }

    private async Task KillRounds(bool lockstep, int[] killAfter)
    {
        var acknowledged = new List<(string Prefix, int Last)>();
        for (var round = 0; round < killAfter.Length; round++)
        {
            var prefix = $"r{round}_";
            var last = await WriteUntilKilled(prefix, killAfter[round], lockstep);
            if (lockstep)
            {
                Assert.Equal(killAfter[round] - 1, last);
            }
            else
            {
                Assert.True(last >= killAfter[round] - 1, $"round {round}: only {last + 1} writes acknowledged");
            }

            acknowledged.Add((prefix, last));

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            using var prefs = new SqlitePreferences(_dir.Path, log);
            Assert.Null(prefs.MovedAsidePath);
            Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
            foreach (var (donePrefix, doneLast) in acknowledged)
            {
                for (var i = 0; i <= doneLast; i++)
                {
                    Assert.Equal(i, prefs.GetInt(donePrefix + i.ToString(CultureInfo.InvariantCulture), -1));
                }

                // The overwritten key holds the last acknowledged index, or the one being written at the kill.
                var lastValue = int.Parse(prefs.GetString(donePrefix + "last", "-1"), CultureInfo.InvariantCulture);
                Assert.InRange(lastValue, doneLast, lockstep ? doneLast : doneLast + 1);
            }
        }
    }

    /// <summary>Runs the writer until it has acknowledged <paramref name="count"/> writes, kills it,
    /// and returns the highest index it acknowledged before dying.</summary>
    private async Task<int> WriteUntilKilled(string prefix, int count, bool lockstep, bool batch = false)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "PrefsWriter.dll should be copied next to the tests: " + writer);
        var startInfo = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        startInfo.ArgumentList.Add(writer);
        startInfo.ArgumentList.Add(_dir.Path);
        startInfo.ArgumentList.Add(prefix);
        if (lockstep)
        {
            startInfo.ArgumentList.Add("--lockstep");
        }

        if (batch)
        {
            startInfo.ArgumentList.Add("--batch");
        }

        using var process = Process.Start(startInfo)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Deadline);
        var last = -1;
        try
        {
            while (last + 1 < count)
            {
                if (lockstep)
                {
                    await process.StandardInput.WriteLineAsync();
                    await process.StandardInput.FlushAsync();
                }

                var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                if (line is null)
                {
                    await process.WaitForExitAsync(timeout.Token);
                    Assert.Fail($"writer exited with {process.ExitCode} after {last + 1} writes: {await errors}");
                }

                last = ParseIndex(line, last);
            }

            Assert.False(process.HasExited, "the writer should still be running when it is killed");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
        }

        // Lines already printed before the kill were acknowledged too; a cut-off last line was not.
        var rest = await process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var lines = rest.Split('\n');
        for (var i = 0; i < lines.Length - 1; i++)
        {
            last = ParseIndex(lines[i], last);
        }

        return last;
    }

    private static int ParseIndex(string line, int previous)
    {
        var index = int.Parse(line.TrimEnd('\r'), CultureInfo.InvariantCulture);
        Assert.Equal(previous + 1, index);
        return index;
    }
}
