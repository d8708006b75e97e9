/*
 * Checks that settings survive from one run of the game to the next and that bad stored values do
 * no harm at start. The first test plays two runs over one temporary folder: it changes settings
 * through the screen, closes the store, opens it again and starts a second game on it. The other
 * tests write values straight into a memory store and read the result from
 * GameSettings.StoredWindow or from the mixer of a freshly started menu.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class SettingsRestartTests : FreshGameState
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("settings-");

    public override void Dispose()
    {
        base.Dispose();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void What_the_screen_sets_is_kept_in_the_store_file_and_applied_on_the_next_start()
    {
        // The block closes this store before the next one opens the same folder, so the values
        // checked below have gone through the file.
        using (var prefs = new SqlitePreferences(_dir.FullName, new Log()))
        {
            var rig = SettingsRig.Menu(prefs);
            rig.Page("Display");
            rig.Host.PressButton("WindowMode");
            rig.Host.PressButton("VSync");
            rig.Page("Audio");
            rig.Host.PressButton("MusicDown");
            rig.Host.PressButton("MusicDown");
            rig.Host.PressButton("EffectsDown");
            rig.Page("Controls");
            // Slots count from 0: Space stays in the first, and the next key tapped fills the
            // second.
            rig.Host.PressButton(ControlsSettingsPage.SlotName(GameActions.Handbrake, false, 1));
            rig.Host.TapKey(Key.LeftShift);
            rig.Page("Game");
            rig.Host.PressButton("PauseOnFocusLoss");
        }

        using var reopened = new SqlitePreferences(_dir.FullName, new Log());
        // A store that cannot open its file keeps values in memory, so this confirms that a real
        // file is being read.
        Assert.True(reopened.IsPersistent);

        // The window opens as it was left; the command line still wins for one run and stores nothing.
        Assert.Equal(new WindowOptions(WindowMode.BorderlessFullscreen, 1280, 720, false, 0), GameSettings.StartWindow(reopened));
        Assert.Equal(new WindowOptions(WindowMode.BorderlessFullscreen, 1280, 720, false, 75), GameSettings.StartWindow(reopened, frameCap: 75));
        Assert.Equal(new WindowOptions(WindowMode.BorderlessFullscreen, 1280, 720, true, 0), GameSettings.StartWindow(reopened, vsync: true));
        Assert.Equal(0, reopened.GetInt(GameSettings.FrameCapKey, 0));

        var next = SettingsRig.Menu(reopened, open: false);
        // Two presses took the music from 100 to 80 and one took the effects to 90; both are
        // applied without opening the screen.
        Assert.Equal(0.8f, next.Audio.MusicVolume, 3);
        Assert.Equal(0.9f, next.Audio.EffectsVolume, 3);
        Assert.Equal("Space / Left Shift", GameActions.Describe(next.Host.Input.Bindings, GameActions.Handbrake));
        Assert.False(GameSettings.PauseOnFocusLoss(reopened));
        // The description above proves just the text; holding the key proves that the restored
        // binding works.
        next.Host.HoldKey(Key.LeftShift);
        next.Host.Step();
        Assert.True(next.Host.Input.GetAction(GameActions.Handbrake));
    }

    /// <summary>
    /// Width and height are judged as a pair: 20 x 900 gives the whole default size, not a default
    /// width beside 900. A value of the wrong type falls back like one out of range.
    /// </summary>
    public static TheoryData<Action<IPreferences>, WindowOptions> StoredWindows() => new()
    {
        { _ => { }, WindowOptions.Default },
        { p => { p.SetInt(GameSettings.WindowWidthKey, 1600); p.SetInt(GameSettings.WindowHeightKey, 900); }, WindowOptions.Default with { Width = 1600, Height = 900 } },
        { p => { p.SetInt(GameSettings.WindowWidthKey, 20); p.SetInt(GameSettings.WindowHeightKey, 900); }, WindowOptions.Default },
        { p => p.SetInt(GameSettings.WindowModeKey, 7), WindowOptions.Default },
        { p => p.SetString(GameSettings.VSyncKey, "no"), WindowOptions.Default },
        { p => p.SetInt(GameSettings.FrameCapKey, -5), WindowOptions.Default },
        { p => p.SetInt(GameSettings.FrameCapKey, 144), WindowOptions.Default with { FrameCap = 144 } },
    };

    [Theory]
    [MemberData(nameof(StoredWindows))]
    public void Stored_window_settings_out_of_range_fall_back_to_the_defaults(Action<IPreferences> stored, WindowOptions expected)
    {
        var prefs = new MemoryPreferences();
        stored(prefs);
        Assert.Equal(expected, GameSettings.StoredWindow(prefs));
    }

    [Theory]
    [InlineData(40, 0.4f)]
    [InlineData(-20, 0f)]
    [InlineData(250, 1f)]
    public void Stored_volumes_are_applied_at_start_within_range(int stored, float mixer)
    {
        // Volumes are clamped to the nearest bound, not reset to the default of 100: -20 gives 0
        // and 250 gives 1.
        var rig = SettingsRig.Menu(open: false, stored: p =>
        {
            p.SetInt(GameSettings.MusicVolumeKey, stored);
            p.SetInt(GameSettings.EffectsVolumeKey, stored);
        });
        Assert.Equal(mixer, rig.Audio.MusicVolume, 3);
        Assert.Equal(mixer, rig.Audio.EffectsVolume, 3);
    }
}
