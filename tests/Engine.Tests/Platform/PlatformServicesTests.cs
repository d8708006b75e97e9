/*
 * Checks how the platform services open web addresses and handle a request to quit.
 * DesktopPlatformServices gets a delegate in place of a real process start, so the tests can read
 * the ProcessStartInfo it built while no browser opens. RecordingPlatformServices opens nothing
 * and keeps lists instead. Both write refusals to the shared log, which the memory sink collects
 * for the assertions.
 */
using System.ComponentModel;
using System.Diagnostics;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the sink and the list of
    /// starts begin empty every time.
    /// </summary>
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    public PlatformServicesTests() => _log.AddSink(_sink);

    /// <summary>
    /// The delegate stands where the process would start; returning true reports a successful
    /// start, which OpenUrl passes on as its own result.
    /// </summary>
    private DesktopPlatformServices Desktop() => new(_log, info =>
    {
        _started.Add(info);
        return true;
    });

    public static TheoryData<string> Refused => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "relative/path",
        "",
        "http://example.com/\r\n[error] forged log line",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Desktop_refuses_bad_addresses_without_starting_anything(string address)
    {
        var services = Desktop();

        Assert.False(services.OpenUrl(address));

        Assert.Empty(_started);
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Most of the refused addresses do not contain http, so the word has to come from the
        // warning's own text.
        Assert.Contains("http", warning.Message, StringComparison.Ordinal);
        // The address is quoted in the log but cannot start a line of its own there.
        Assert.DoesNotContain('\n', warning.Message);
        Assert.DoesNotContain('\r', warning.Message);
    }

    [Fact]
    public void Desktop_hands_one_normalized_address_to_the_opener()
    {
        var services = Desktop();

        Assert.True(services.OpenUrl("https://example.com/leaderboard?week=1; rm -rf ~"));

        var info = Assert.Single(_started);
        // Windows takes the address as the file name and lets the shell find the browser.
        // Elsewhere a named opener program receives it as an argument.
        if (OperatingSystem.IsWindows())
        {
            Assert.True(info.UseShellExecute);
            Assert.Equal("https://example.com/leaderboard?week=1;%20rm%20-rf%20~", info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            // One list entry means the opener sees one argument, even though the input had spaces.
            // Arguments must stay empty, since Process.Start rejects a start info that fills both.
            Assert.Equal(["https://example.com/leaderboard?week=1;%20rm%20-rf%20~"], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }

        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Desktop_reports_a_missing_opener_as_a_warning()
    {
        // Process.Start throws Win32Exception when the program does not exist, so the delegate
        // imitates a machine with no opener. OpenUrl must turn that into false and a warning.
        var services = new DesktopPlatformServices(_log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(services.OpenUrl("https://example.com/"));

        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("https://example.com/", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Recording_applies_the_same_policy_and_keeps_both_lists()
    {
        var services = new RecordingPlatformServices(_log);

        Assert.True(services.OpenUrl("HTTPS://Example.com/help"));
        Assert.False(services.OpenUrl("javascript:alert(1)"));
        Assert.True(services.OpenUrl("http://example.com/a b"));

        // Opened addresses are kept in normalized form, refused ones exactly as they were passed
        // in.
        Assert.Equal(["https://example.com/help", "http://example.com/a%20b"], services.OpenedAddresses);
        Assert.Equal(["javascript:alert(1)"], services.RefusedAddresses);
        Assert.Equal(LogLevel.Warning, Assert.Single(_sink.Entries).Level);
    }

    public static TheoryData<string> Kinds => new() { "desktop", "recording" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Quit_sets_the_flag_and_raises_the_event_once(string kind)
    {
        IPlatformServices services = kind == "desktop" ? Desktop() : new RecordingPlatformServices();
        var raised = 0;
        services.QuitRequested += (sender, _) =>
        {
            Assert.Same(services, sender);
            // The flag has to be set before the event is raised, so that a handler reading it
            // already sees true.
            Assert.True(services.IsQuitRequested);
            raised++;
        };

        Assert.False(services.IsQuitRequested);
        services.Quit();
        services.Quit();

        Assert.True(services.IsQuitRequested);
        Assert.Equal(1, raised);
        if (services is RecordingPlatformServices recording)
        {
            // The recording service counts calls, not events: two calls to Quit give a count of 2
            // but raise the event once.
            Assert.Equal(2, recording.QuitCount);
        }
    }
}
