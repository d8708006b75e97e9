/*
 * Checks what the analytics front sends to its two services, how it behaves when switched off or
 * when a service throws, and what the desktop sink writes to disk. Most tests pass one in-memory
 * recorder as both services, so an event arriving through either is seen. The selected level is
 * process-wide state that event values are built from, so it is reset before and after each test.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Platform;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public sealed class AnalyticsTests : IDisposable
{
    public AnalyticsTests() => GameConstants.ResetProcessState();

    public void Dispose() => GameConstants.ResetProcessState();

    [Theory]
    [InlineData(0, "Level0")]
    [InlineData(7, "Level7")]
    [InlineData(44, "Level44")]
    public void Level_values_are_the_word_and_the_index(int level, string expected)
    {
        // One recorder stands for both services, so the single event also proves that level
        // progress is sent once and not to each of them.
        var memory = new MemoryAnalytics();
        GameConstants.levelSelected = level;
        new Analytics(memory, memory).LevelProgress("Completed");
        Assert.Equal(new AnalyticsEvent(Analytics.PrimaryService, "LevelProgression", "Completed", expected), Assert.Single(memory.Events));
    }

    [Fact]
    public void Level_start_call_always_reports_level_one()
    {
        var memory = new MemoryAnalytics();
        var host = new HeadlessHost();
        host.Runtime.SetService(new Analytics(memory, memory));
        host.Runtime.Scenes.Register("S", ctx => ctx.Create("Caller").AddComponent<FireBaseCustomCallings>());
        host.LoadScene("S");
        // A level other than 1 is selected on purpose: a value built from the selection would be
        // Level6, so the expected Level1 shows that the call ignores it.
        GameConstants.levelSelected = 6;

        host.Get<FireBaseCustomCallings>().LevelStartCall();

        Assert.Equal(new AnalyticsEvent(Analytics.PrimaryService, "LevelProgression", "Started", "Level1"), Assert.Single(memory.Events));
        Assert.True(host.HasLog("LevelStartCall"));
    }

    [Fact]
    public void Switched_off_analytics_log_nothing()
    {
        var memory = new MemoryAnalytics();
        // One call is made for each kind of event, since the switch has to silence both routes.
        var analytics = new Analytics(memory, memory) { Enabled = false };
        analytics.LogEvent("LevelProgression", "Started", "Level0");
        analytics.LogCustomEvent("StartedLevelNo:0");
        Assert.Empty(memory.Events);
    }

    /// <summary>
    /// Faults of unrelated types, so catching only file errors, for example, would let some of them
    /// through to the game.
    /// </summary>
    public static TheoryData<Exception> SinkFaults() => new()
    {
        new IOException("disk full"),
        new UnauthorizedAccessException("read-only"),
        new NullReferenceException("no client"),
        new ArgumentException("bad name"),
        new FormatException("bad value"),
        new NotSupportedException("offline"),
    };

    [Theory]
    [MemberData(nameof(SinkFaults))]
    public void Any_sink_fault_is_reported_once_and_changes_nothing_else(Exception fault)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // Both services throw on every call. Three calls follow but one warning is expected, so
        // the first fault is logged and later ones are swallowed without filling the log.
        var analytics = new Analytics(new Broken(fault), new Broken(fault), log);
        analytics.LogEvent("LevelProgression", "Started", "Level0");
        analytics.LogCustomEvent("StartedLevelNo:0");
        analytics.LevelProgress("Completed");
        var warning = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(fault.Message, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_desktop_sink_appends_one_json_line_per_event()
    {
        var dir = Directory.CreateTempSubdirectory("cp-analytics-").FullName;
        try
        {
            // A fixed clock makes the written time predictable.
            var clock = new ManualClock(new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Local));
            var sink = new JsonLinesAnalytics(dir, clock);
            sink.LogCustomEvent("StartedLevelNo:0");
            sink.LogEvent("LevelProgression", "Started", "Level0");
            var lines = File.ReadAllLines(Path.Combine(dir, JsonLinesAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("StartedLevelNo:0", first.RootElement.GetProperty("event").GetString());
            // A custom event has no parameter, and the property is left out altogether, not
            // written as null.
            Assert.False(first.RootElement.TryGetProperty("parameter", out _));
            using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
            Assert.Equal("Started", second.RootElement.GetProperty("parameter").GetString());
            Assert.Equal("Level0", second.RootElement.GetProperty("value").GetString());
            // Only the part down to the second is compared; whatever follows it, such as a
            // fraction or an offset, is left open.
            Assert.StartsWith("2031-02-03T04:05:06", second.RootElement.GetProperty("time").GetString(), StringComparison.Ordinal);

            // What the player did is theirs alone, like the store and the log (it was made readable by all).
            if (!OperatingSystem.IsWindows())
            {
                // Read and write for the owner and nothing for group or others.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, JsonLinesAnalytics.FileName)));
            }
        }
        finally
        {
            // In a finally block, so the temporary directory goes even when an assertion fails.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Fills both service roles and throws the exception it was given, so the test can look for
    /// that same message in the warning.
    /// </summary>
    private sealed class Broken(Exception fault) : IAnalyticsService, ICustomEventService
    {
        public void LogEvent(string eventName, string parameterName, string parameterValue) => throw fault;

        public void LogCustomEvent(string eventName) => throw fault;
    }
}
