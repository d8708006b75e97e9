/*
 * Checks that window settings saved in the preferences decide how the game's window opens. Each
 * case writes settings into a fresh data folder, runs the game as a child process until it has
 * saved a screenshot and quit, and compares the picture's size with the expected window size. The
 * preferences are then reopened to see that the run left the stored mode alone. The display comes
 * from the shared fixture, and the collection keeps these runs apart from other window tests.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;
using Xunit.Abstractions;

namespace CityPatrol.Desktop.Tests.Window;

/// <summary>The real executable opens its window as the player last set it, and the command line wins for one run.</summary>
[Collection(RealWindows.Name)]
public sealed class StoredWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit creates a new instance for each case, so the random name gives every case its own
    /// preferences and screenshot.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cp-stored-window-" + Guid.NewGuid().ToString("N"));

    public StoredWindowTests(DisplayFixture display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try
        {
            // A file that is still in use raises IOException, which is swallowed so that cleanup
            // cannot fail a test that passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayTheory]
    [InlineData(0, false, 1024, 600)]                                // windowed at the stored size
    [InlineData(1, false, DisplayFixture.Width, DisplayFixture.Height)] // stored borderless fullscreen covers the screen
    [InlineData(0, true, DisplayFixture.Width, DisplayFixture.Height)]  // --fullscreen overrides the stored windowed mode
    public void The_window_opens_with_the_stored_settings(int storedMode, bool fullscreenFlag, int width, int height)
    {
        Assert.True(_display.Display is not null, $"a display was expected here: {_display.Unavailable}");

        var data = Path.Combine(_dir, "data");
        // The block closes the store before the game starts and opens the same folder.
        using (var preferences = new SqlitePreferences(data, new Log()))
        {
            // Consent counts as already answered, so no prompt comes up over the scene.
            preferences.SetInt(AdsWrapper.ConsentValue, 0);
            preferences.SetInt(GameSettings.WindowModeKey, storedMode);
            preferences.SetInt(GameSettings.WindowWidthKey, 1024);
            preferences.SetInt(GameSettings.WindowHeightKey, 600);
        }

        var png = Path.Combine(_dir, "shot.png");
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "CityPatrol.dll"), "--screenshot", png, "--after", "2.5", "--scene", ShowcaseScene.Name, "--data-dir", data };
        if (fullscreenFlag)
        {
            args.Add("--fullscreen");
        }

        var (code, stdout, stderr) = ChildProcess.RunDotnet(args, new Dictionary<string, string> { ["DISPLAY"] = _display.Display }, TimeSpan.FromSeconds(120), "the game did not quit within two minutes");
        var output = stdout + stderr;
        // Written before the checks, so the game's output is there whichever of them fails.
        _output.WriteLine(output);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var shot = PngImage.Load(png);
        Assert.True((shot.Width, shot.Height) == (width, height), $"a {shot.Width}x{shot.Height} window, {width}x{height} expected:\n{output}");

        // The flag is for this run only: the stored mode is left as it was.
        using var after = new SqlitePreferences(data, new Log());
        // The fallback of -1 matches neither stored mode, so a missing value fails the test too.
        Assert.Equal(storedMode, after.GetInt(GameSettings.WindowModeKey, -1));
    }
}
