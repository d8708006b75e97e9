/*
 * Drives the settings screen the way a player does, by pressing its buttons and tapping keys, and
 * checks each choice in the places it must reach: the button's text, the stored preferences and
 * the part of the game that obeys it. SettingsRig.Menu gives a fresh menu, with the screen open
 * unless told otherwise, and Page switches the tab. The rig's window, audio and analytics record
 * what they are told. The last test walks the keyboard focus over a page, with Under and Rows
 * working out from the layout which buttons it should meet and in what order.
 */
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class SettingsPanelTests : FreshGameState
{
    [Fact]
    public void Each_tab_shows_its_own_page_and_Close_and_Escape_go_back_to_the_menu()
    {
        var rig = SettingsRig.Menu();
        foreach (var name in SettingsPanel.PageNames)
        {
            rig.Page(name);
            // Looks at all pages after each switch, so a page left visible behind the new one
            // fails as well.
            foreach (var other in SettingsPanel.PageNames)
            {
                Assert.Equal(other == name, rig.Host.FindRequired("SettingsPanel/Window/" + other + "Page").ActiveSelf);
            }
        }

        // The loop ended on the last tab, and the panel must come back on that same page when it
        // is opened again.
        rig.Host.PressButton("CloseSettings");
        rig.Host.Step();
        Assert.False(rig.Panel.IsOpen);

        // Opened again on the page it was left at; the back key closes it as well.
        rig.Host.PressButton("Settings");
        rig.Host.Step();
        Assert.True(rig.Host.FindRequired("SettingsPanel/Window/GamePage").ActiveSelf);
        rig.Host.TapKey(Engine.Input.Key.Escape);
        Assert.False(rig.Panel.IsOpen);

        // The back key went to the screen, so the quit prompt stayed shut; a second Escape on the menu opens it.
        rig.Host.RunFor(0.5f);
        // The pattern is false for a prompt that was never created as well as for a hidden one, so
        // both count as shut.
        Assert.False(rig.Host.Find(exit.WindowName) is { ActiveInHierarchy: true });
        rig.Host.TapKey(Engine.Input.Key.Escape);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Host.Find(exit.WindowName) is { ActiveInHierarchy: true });
    }

    [Fact]
    public void The_screen_covers_the_menu_so_its_buttons_cannot_be_pressed_through_it()
    {
        var rig = SettingsRig.Menu();
        // PressButton refuses a covered button by throwing, and the message is checked so that
        // another invalid operation does not pass for it.
        var error = Assert.Throws<InvalidOperationException>(() => rig.Host.PressButton("Play"));
        Assert.Contains("cannot be pressed", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, Func<WindowOptions, bool>, string, int> WindowChanges() => new()
    {
        // button, shown afterwards, what the window was asked, stored key and value
        { "WindowMode", "Borderless fullscreen", w => w.Mode == WindowMode.BorderlessFullscreen, GameSettings.WindowModeKey, 1 },
        { "WindowSize", "1366 x 768", w => w is { Width: 1366, Height: 768 }, GameSettings.WindowWidthKey, 1366 },
        { "VSync", "Off", w => !w.VSync, GameSettings.VSyncKey, 0 },
        { "FrameCap", "30 fps", w => w.FrameCap == 30, GameSettings.FrameCapKey, 30 },
    };

    [Theory]
    [MemberData(nameof(WindowChanges))]
    public void A_display_setting_goes_to_the_window_at_once_and_into_the_store(string button, string shown, Func<WindowOptions, bool> asked, string key, int stored)
    {
        var rig = SettingsRig.Menu();
        rig.Page("Display");
        // Opening the page must not touch the window. This also makes the Single below count
        // nothing but the one press.
        Assert.Empty(rig.Window.Applied);
        rig.Host.PressButton(button);
        rig.Host.Step();
        Assert.Equal(shown, rig.TextOf(button));
        Assert.True(asked(Assert.Single(rig.Window.Applied)), rig.Window.Applied[0].ToString());
        // The default of -1 is no valid setting, so a missing key cannot be taken for a stored 0,
        // the value VSync off writes.
        Assert.Equal(stored, rig.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Window_sizes_and_frame_caps_cycle_through_what_the_screen_allows()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Display");
        var sizes = new List<string>();
        // Four sizes fit the screen, so the fourth press is back at the starting 1280 x 720 and
        // the fifth repeats the first.
        for (var i = 0; i < 5; i++)
        {
            rig.Host.PressButton("WindowSize");
            rig.Host.Step();
            sizes.Add(rig.TextOf("WindowSize"));
        }

        // The recording window's screen is 1920x1080, so 2560x1440 is never offered.
        Assert.Equal(["1366 x 768", "1600 x 900", "1920 x 1080", "1280 x 720", "1366 x 768"], sizes);

        var caps = new List<string>();
        // One press per entry makes exactly one full round, ending at "None" where it began. The
        // window is told 0 for that.
        for (var i = 0; i < GameSettings.FrameCaps.Count; i++)
        {
            rig.Host.PressButton("FrameCap");
            rig.Host.Step();
            caps.Add(rig.TextOf("FrameCap"));
        }

        Assert.Equal(["30 fps", "60 fps", "120 fps", "144 fps", "240 fps", "None"], caps);
        Assert.Equal(0, rig.Window.Current.FrameCap);
    }

    [Fact]
    public void Volumes_step_within_0_and_100_and_reach_the_mixer()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Audio");
        Assert.Equal("100", rig.Host.FindRequired("Music/Value").GetComponent<Text>()!.Value);
        // Already at 100, so one more step up must change nothing.
        rig.Host.PressButton("MusicUp");
        Assert.Equal(100, GameSettings.MusicVolume(rig.Prefs));
        // Steps of ten: 100, 90, 80, 70. The mixer takes the same value as a fraction, 0.7, and
        // the effects volume must not move along with it.
        for (var i = 0; i < 3; i++)
        {
            rig.Host.PressButton("MusicDown");
        }

        rig.Host.Step();
        Assert.Equal(70, rig.Prefs.GetInt(GameSettings.MusicVolumeKey));
        Assert.Equal(0.7f, rig.Audio.MusicVolume, 3);
        Assert.Equal("70", rig.Host.FindRequired("Music/Value").GetComponent<Text>()!.Value);
        Assert.Equal(1f, rig.Audio.EffectsVolume);

        // Ten presses reach 0 and the last two must stay there instead of going negative.
        for (var i = 0; i < 12; i++)
        {
            rig.Host.PressButton("EffectsDown");
        }

        Assert.Equal(0, rig.Prefs.GetInt(GameSettings.EffectsVolumeKey));
        Assert.Equal(0f, rig.Audio.EffectsVolume);
        Assert.Equal(0f, rig.Audio.FinalVolume(1f, Engine.Audio.AudioChannel.Effects));
        // Music keeps its 0.7 while the effects are silent: the two channels do not affect each
        // other.
        Assert.Equal(0.7f, rig.Audio.FinalVolume(1f, Engine.Audio.AudioChannel.Music), 3);
    }

    [Fact]
    public void Muting_in_the_background_follows_the_focus_and_never_undoes_an_ads_mute()
    {
        // With nothing stored the option is off, so losing the focus leaves the sound on.
        var unset = SettingsRig.Menu(open: false);
        unset.Host.Runtime.NotifyFocus(false);
        Assert.False(unset.Audio.BackgroundMuted);

        var rig = SettingsRig.Menu();
        var runtime = rig.Host.Runtime;
        rig.Page("Audio");
        rig.Host.PressButton("MuteUnfocused");
        Assert.Equal("On", rig.TextOf("MuteUnfocused"));
        runtime.NotifyFocus(false);
        Assert.True(rig.Audio.BackgroundMuted);
        Assert.Equal(0f, rig.Audio.FinalVolume(1f, Engine.Audio.AudioChannel.Music));

        // An ad ending while the window is still away leaves it silent.
        rig.Audio.Muted = true;
        // The ad's mute and the background mute are separate flags. Clearing the first must not
        // bring the sound back while the second is still set.
        rig.Audio.Muted = false;
        Assert.Equal(0f, rig.Audio.FinalVolume(1f, Engine.Audio.AudioChannel.Music));

        // Only the return of the focus lifts the background mute.
        runtime.NotifyFocus(true);
        Assert.False(rig.Audio.BackgroundMuted);
    }

    [Fact]
    public void Switching_analytics_off_stops_events_now_and_on_the_next_start()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Game");
        Assert.Equal("On", rig.TextOf("Analytics"));
        rig.Host.PressButton("Analytics");
        // Read with a default of 1, so 0 can only come from the press having been stored.
        Assert.Equal(0, rig.Prefs.GetInt(GameSettings.AnalyticsKey, 1));
        rig.Host.Runtime.GetService<Analytics>().LevelProgress("Started");
        Assert.Empty(rig.Events.Events);

        // Stands for the next start: the choice is already in the store and no button is pressed,
        // so it must be honoured from the beginning.
        var later = SettingsRig.Menu(open: false, stored: p => p.SetInt(GameSettings.AnalyticsKey, 0));
        later.Host.Runtime.GetService<Analytics>().LevelProgress("Started");
        Assert.Empty(later.Events.Events);
    }

    [Fact]
    public void Gentle_flashing_and_pause_on_focus_loss_are_stored()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Game");
        // On without anything stored, unlike the reduced flashing below, which starts off.
        Assert.True(GameSettings.PauseOnFocusLoss(rig.Prefs));
        Assert.Equal("On", rig.TextOf("PauseOnFocusLoss"));
        rig.Host.PressButton("PauseOnFocusLoss");
        Assert.False(GameSettings.PauseOnFocusLoss(rig.Prefs));
        Assert.Equal("Off", rig.TextOf("PauseOnFocusLoss"));

        Assert.Equal("Off", rig.TextOf("ReducedFlashing"));
        rig.Host.PressButton("ReducedFlashing");
        Assert.Equal(1, rig.Prefs.GetInt(BikeSettings.ReducedFlashingKey));
        Assert.Equal("On", rig.TextOf("ReducedFlashing"));
        // Pressed a second time to show that the switch goes both ways and writes an explicit 0.
        rig.Host.PressButton("ReducedFlashing");
        Assert.Equal(0, rig.Prefs.GetInt(BikeSettings.ReducedFlashingKey));
    }

    [Fact]
    public void Advertising_choices_ask_the_consent_question_again()
    {
        var rig = SettingsRig.Menu();
        rig.Page("Game");
        rig.Host.PressButton("AdChoices");
        rig.Host.Step();
        // The pattern also fails cleanly when there is no consent screen at all.
        Assert.True(ConsentScreen.Instance is { IsShowing: true });
        rig.Host.PressButton("ConsentYes");
        Assert.Equal(1, rig.Prefs.GetInt(GameConstants.SetConsent));
    }

    /// <summary>
    /// Taken from the panel's own list, so a new page is covered by the keyboard test without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Pages => [.. SettingsPanel.PageNames];

    /// <summary>
    /// The keys reach every control of every page in screen order: Down from the page's tab steps through the rows
    /// top to bottom, one row at a time, and ends on the row of Close; Right walks each row left to right; Up comes
    /// back. (On
    /// the Audio page Down once jumped from the tab straight to Close, so Enter closed Settings.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void Keyboard_focus_reaches_every_control_of_a_page_row_by_row(string page)
    {
        var rig = SettingsRig.Menu();
        rig.Page(page);
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        var tab = rig.Host.FindRequired("Tab" + page).GetComponent<Button>()!;
        nav.Focus(tab);
        rig.Host.Step();
        Assert.Same(tab, nav.Focused);

        var close = rig.Host.FindRequired("CloseSettings").GetComponent<Button>()!;
        var pageRoot = rig.Host.FindRequired("SettingsPanel/Window/" + page + "Page");
        // The focus order also holds buttons outside the page, such as the tabs, so it is narrowed
        // to those beneath the page's root.
        var controls = nav.FocusOrder.Where(b => Under(b.GameObject.Transform, pageRoot.Transform)).ToList();
        // Without this a page with no reachable controls would pass by walking to Close alone.
        Assert.NotEmpty(controls);
        // Close lies outside the page but is where Down must end, so it joins the rows as the last
        // stop.
        var rows = Rows(controls.Append(close));

        foreach (var row in rows)
        {
            rig.Host.TapKey(Engine.Input.Key.Down);
            // Any button of the row will do, as Down may land on whichever lies nearest. What
            // counts is that no row is skipped.
            Assert.True(row.Contains(nav.Focused!), $"{page}: Down went to {nav.Focused?.Name}, not to the row of {row[0].Name}");
            // Moved to the leftmost button so that the walk to the right covers the whole row,
            // wherever Down landed.
            nav.Focus(row[0]);
            rig.Host.Step();
            for (var i = 1; i < row.Count; i++)
            {
                rig.Host.TapKey(Engine.Input.Key.Right);
                Assert.True(ReferenceEquals(row[i], nav.Focused), $"{page}: Right from {row[i - 1].Name} went to {nav.Focused?.Name}, not {row[i].Name}");
            }

            // Back to the left end, so the next Down starts from a known place and not from the
            // end of the row.
            nav.Focus(row[0]);
            rig.Host.Step();
        }

        // The focus is already on the bottom row, hence the Skip: with rows A, B and Close, Up is
        // checked against B and then A. Enumerable.Reverse is called by name because the list's
        // own Reverse would turn it round in place and return nothing.
        foreach (var row in Enumerable.Reverse(rows).Skip(1))
        {
            rig.Host.TapKey(Engine.Input.Key.Up);
            Assert.True(row.Contains(nav.Focused!), $"{page}: Up went to {nav.Focused?.Name}, not to the row of {row[0].Name}");
            nav.Focus(row[0]);
            rig.Host.Step();
        }

        rig.Host.TapKey(Engine.Input.Key.Up);
        // One more Up from the top row leads to the tabs; any of them is accepted, not just the
        // one of this page.
        Assert.Contains(nav.Focused, SettingsPanel.PageNames.Select(n => rig.Host.FindRequired("Tab" + n).GetComponent<Button>()!));
    }

    private static bool Under(Engine.Core.Transform t, Engine.Core.Transform root)
    {
        // Climbs from the transform itself to the top of the hierarchy, so the root counts as
        // being under itself and a transform elsewhere ends at a null parent.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    // The buttons in rows, top to bottom, each left to right (centres within half a row's height share a row).
    private static List<List<Button>> Rows(IEnumerable<Button> buttons)
    {
        var rows = new List<List<Button>>();
        foreach (var b in buttons.OrderBy(b => RectTransform.Of(b.GameObject).ScreenRect.Center.Y).ThenBy(b => RectTransform.Of(b.GameObject).ScreenRect.Center.X))
        {
            var y = RectTransform.Of(b.GameObject).ScreenRect.Center.Y;
            // Measured against the row's first button, not the one before, so small offsets cannot
            // add up. With centres at 0, 0.4 and 0.8 of a row's height, the third starts a new row
            // although it is only 0.4 below the second.
            if (rows.Count > 0 && MathF.Abs(RectTransform.Of(rows[^1][0].GameObject).ScreenRect.Center.Y - y) < SettingRows.RowHeight / 2f)
            {
                rows[^1].Add(b);
            }
            else
            {
                rows.Add([b]);
            }
        }

        // The sort above puts height first, so buttons of one row with slightly different centres
        // may stand in the wrong order. It waits until the grouping is done, because that relies
        // on each row's first button being its highest.
        foreach (var row in rows)
        {
            row.Sort((a, b) => RectTransform.Of(a.GameObject).ScreenRect.Center.X.CompareTo(RectTransform.Of(b.GameObject).ScreenRect.Center.X));
        }

        return rows;
    }
}
