/*
 * Checks which modes and levels open for a stored progress U, and how the selection screen moves
 * between its mode panel, its level panels and the caller. Two sets of rules act on the same
 * buttons: the mode rules run when the screen opens, and a further rule runs when a level panel is
 * shown. Tests start a SelectionRig with U in its preferences, open the screen, press buttons or
 * keys, and read the buttons back. Level indexes run from 0 to 44, fifteen to a mode, while button
 * names count from 1.
 */
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class SelectionScreenTests : IDisposable
{
    /// <summary>
    /// Choosing a level writes a static value, which must not leak into the next test.
    /// </summary>
    public void Dispose() => GameConstants.ResetProcessState();

    /// <summary>
    /// Both ends are included: Range(1, 12) gives 12 - 1 + 1 = 12 numbers.
    /// </summary>
    private static int[] Range(int from, int toInclusive) => [.. Enumerable.Range(from, toInclusive - from + 1)];

    // U; open after the mode rules alone (when the screen first shows); open once a level panel has been shown;
    // second and third mode open.
    public static TheoryData<int, int[], int[], bool, bool> Progress => new()
    {
        { 0, [], [0], false, false },
        { 3, [1, 2], Range(0, 3), false, false },
        { 13, Range(1, 12), Range(0, 13), false, false },
        { 14, [.. Range(1, 13), 15], Range(0, 15), true, false },
        { 15, [.. Range(1, 14), 15], Range(0, 15), true, false },
        { 29, Range(1, 30), Range(0, 30), true, true },
        { 30, Range(1, 30), Range(0, 30), true, true },
        { 31, Range(1, 31), Range(0, 31), true, true },
        { 60, Range(1, 44), Range(0, 44), true, true },
    };

    /// <summary>
    /// The second set is the first one joined with 0 to U, capped at 44, since showing a level
    /// panel opens buttons and locks none. For U = 14 the mode rules open 1 to 13 and 15, the panel
    /// adds 0 to 14, and the result is 0 to 15. Likewise U = 29 ends at 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void Levels_and_modes_open_with_progress(int unlocked, int[] byModeRules, int[] afterLevelPanel, bool second, bool third)
    {
        var rig = SelectionRig.Start(unlocked);
        rig.Open();
        // Read before any level panel is shown; after the press on Easy below, the effect of the
        // mode rules alone can no longer be seen.
        Assert.Equal(byModeRules, rig.OpenLevels());

        AssertMode(rig, "Medium", second);
        AssertMode(rig, "Hard", third);
        Assert.True(rig.Mode("Easy").GetComponent<Button>()!.Interactable);

        rig.Host.PressButton("Easy");
        Assert.Equal(afterLevelPanel, rig.OpenLevels());

        // Every level button shows its number when open and a padlock when locked.
        for (var i = 0; i < 15; i++)
        {
            var open = rig.Level(i).Interactable;
            Assert.Equal(open, rig.Level(i).GameObject.FindChild("Number")!.ActiveSelf);
            Assert.Equal(!open, rig.Level(i).GameObject.FindChild("Lock")!.ActiveSelf);
        }
    }

    private static void AssertMode(SelectionRig rig, string name, bool open)
    {
        var mode = rig.Mode(name);
        Assert.Equal(open, mode.GetComponent<Button>()!.Interactable);
        Assert.Equal(!open, mode.FindChild("Lock")!.ActiveSelf);
        // The padlock must be the card's first child, so a child added ahead of it fails here.
        Assert.Same(mode.FindChild("Lock"), mode.Transform.GetChild(0).GameObject);
        // The shine runs only on an open card.
        Assert.Equal(open, mode.GetComponent<SliderShineAnim>()!.Enabled);
        if (open)
        {
            // The sweep is under way within the first second and drawn on the card.
            rig.Host.RunFor(0.3f);
            Assert.InRange(mode.GetComponent<UiShine>()!.Location, 0.05f, 1f);
            var ui = rig.Host.Runtime.GetService<UiSystem>();
            Assert.NotNull(ui.DrawList.Single(i => i.Graphic.GameObject == mode).Shine);
        }
        if (!open)
        {
            // PressButton refuses a button that cannot be pressed, which is how the test shows
            // that the lock really blocks the player.
            Assert.Throws<InvalidOperationException>(() => rig.Host.PressButton(name));
        }
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed_and_an_open_one_of_a_later_mode_can()
    {
        // Progress 16 opens indexes 0 to 16, so "Level17" (index 16) is the last open button and
        // "Level18" (index 17) the first locked one.
        var rig = SelectionRig.Start(16);
        rig.Open();
        rig.Host.PressButton("Medium");
        Assert.True(rig.Host.FindRequired("MediumLevels").ActiveSelf);
        Assert.False(rig.Host.FindRequired("EasyLevels").ActiveSelf);
        Assert.False(rig.Host.FindRequired("HardLevels").ActiveSelf);
        Assert.Throws<InvalidOperationException>(() => rig.Host.PressButton("Level18"));
        Assert.True(rig.Level(17).GameObject.FindChild("Lock")!.ActiveInHierarchy);
        rig.Host.PressButton("Level17");
        Assert.Equal(16, GameConstants.levelSelected);
    }

    [Fact]
    public void Choosing_a_level_stores_it_shows_the_bar_and_loads_the_garage_about_a_second_later()
    {
        // With progress 4, "Level5" (index 4) is the newest open level.
        var rig = SelectionRig.Start(4);
        rig.Open();
        rig.Host.PressButton("Easy");
        rig.Host.PressButton("Level5");

        Assert.Equal(4, GameConstants.levelSelected);
        Assert.True(rig.Loading.ActiveSelf);
        Assert.False(rig.Host.FindRequired("LevelPanel").ActiveSelf);

        // After 0.8 s the bar is at least three quarters full but the scene has not changed; 0.4 s
        // more makes 1.2 s, past the second it needs.
        rig.Host.RunFor(0.8f);
        Assert.Equal(SelectionRig.SceneName, rig.Host.Runtime.Scenes.ActiveScene!.Name);
        Assert.InRange(rig.Loading.GetComponent<StartLoading>()!.filled!.FillAmount, 0.75f, 1f);
        rig.Host.RunFor(0.4f);
        Assert.Equal(GameConstants.BikeSelectionScene, rig.Host.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Back_goes_from_levels_to_modes_and_from_modes_to_the_caller_and_the_screen_reopens_on_the_modes()
    {
        var rig = SelectionRig.Start(20);
        rig.Open();
        Assert.True(rig.Host.FindRequired("ModePanel").ActiveInHierarchy);
        Assert.False(rig.Host.FindRequired("LevelPanel").ActiveInHierarchy);

        rig.Host.PressButton("Medium");
        // Both panels have a button called Back, so the panel's name is part of the path.
        rig.Host.PressButton("LevelPanel/Back");
        Assert.True(rig.Host.FindRequired("ModePanel").ActiveInHierarchy);
        Assert.False(rig.Host.FindRequired("LevelPanel").ActiveInHierarchy);
        // The step from levels to modes stays inside the screen; the caller hears of Back only
        // from the mode panel.
        Assert.Equal(0, rig.BackCalls);

        rig.Host.PressButton("ModePanel/Back");
        Assert.Equal(1, rig.BackCalls);
        Assert.False(rig.Screen.ActiveSelf);

        // Left on a level panel, the screen still opens on the modes next time.
        rig.Open();
        rig.Host.PressButton("Medium");
        // Hides the whole screen without Back, so the level panel is still the one showing inside
        // it.
        rig.Screen.SetActive(false);
        rig.Open();
        Assert.True(rig.Host.FindRequired("ModePanel").ActiveInHierarchy);
        Assert.False(rig.Host.FindRequired("LevelPanel").ActiveInHierarchy);
    }

    [Fact]
    public void Progress_is_read_again_when_the_level_panel_is_shown_again()
    {
        var rig = SelectionRig.Start(2);
        rig.Open();
        rig.Host.PressButton("Easy");
        Assert.Equal(Range(0, 2), rig.OpenLevels());
        rig.Host.PressButton("LevelPanel/Back");
        // Changed while the level panel is hidden. Showing it again must read the store afresh, so
        // the open levels grow from 0 to 2 into 0 to 5.
        rig.Prefs.SetInt(GameConstants.LevelsUnlocked, 5);
        rig.Host.PressButton("Easy");
        Assert.Equal(Range(0, 5), rig.OpenLevels());
    }

    // U; easy buttons opened by the first mode's rule; medium opened and second mode unlocked by the second's.
    public static TheoryData<int, int, int, bool> PerModeRules => new()
    {
        { 0, 0, 0, false },
        { 3, 3, 3, true },
        { 14, 14, 14, true },
        { 15, 15, 0, false },
        { 20, 15, 0, false },
    };

    /// <summary>
    /// Calls the rules directly, one after the other. The first opens U easy buttons, at most 15.
    /// The second opens U medium buttons and the Medium card, but does nothing once U passes 14: at
    /// 14 both modes have 14 open buttons, at 15 Easy has 15 and Medium none.
    /// </summary>
    [Theory]
    [MemberData(nameof(PerModeRules))]
    public void Per_mode_rules_open_the_first_U_buttons_and_the_later_rules_stop_past_their_threshold(int unlocked, int easyOpen, int mediumOpen, bool secondUnlocked)
    {
        var rig = SelectionRig.Start(0);
        rig.Open();
        // Written after opening with 0, when the screen left these buttons locked, so what is open
        // below was opened by the two calls that follow.
        rig.Prefs.SetInt(GameConstants.LevelsUnlocked, unlocked);
        var modes = rig.Host.Get<ModeSelection>();
        modes.ModeSelect();
        modes.MediumModeSelect();
        Assert.Equal(easyOpen, modes.easy.Count(b => b.GetComponent<Button>()!.Interactable));
        Assert.Equal(mediumOpen, modes.medium.Count(b => b.GetComponent<Button>()!.Interactable));
        Assert.Equal(secondUnlocked, rig.Mode("Medium").GetComponent<Button>()!.Interactable);
        Assert.Equal(!secondUnlocked, rig.Mode("Medium").FindChild("Lock")!.ActiveSelf);
    }

    // Stored progress; the mode card and the level the keys start on.
    public static TheoryData<int, string, string> NewestLevel => new()
    {
        { 0, "Easy", "Level1" },
        { 6, "Easy", "Level7" },
        { 14, "Easy", "Level15" },
        { 20, "Medium", "Level21" },
        { 44, "Hard", "Level45" },
        { 60, "Hard", "Level45" },
    };

    /// <summary>
    /// The starting level is U capped at 44, and its mode is the group of fifteen it falls in: 20
    /// gives "Level21" in Medium, and 60 gives "Level45" in Hard. At 14 the keys still start on
    /// Easy, although Medium is already open.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewestLevel))]
    public void The_keys_start_on_the_mode_and_the_level_a_returning_player_comes_back_to(int unlocked, string mode, string level)
    {
        var rig = SelectionRig.Start(unlocked);
        var nav = rig.Host.Runtime.GetService<UiNavigation>();
        rig.Open();
        // The focus may come some frames after the screen opens, so it is waited for.
        rig.Host.RunUntil(() => nav.Focused is not null, 1f, "a focused mode card");
        Assert.Equal(mode, nav.Focused!.Name);

        rig.Host.TapKey(Engine.Input.Key.Enter);
        // A focus alone is not enough, as the mode card had it already; the level panel must be on
        // top as well.
        rig.Host.RunUntil(() => nav.TopScreen?.Name == "LevelPanel" && nav.Focused is not null, 1f, "a focused level");
        Assert.Equal(level, nav.Focused!.Name);
    }

    [Fact]
    public void Escape_goes_back_from_the_levels_to_the_modes_and_from_the_modes_to_the_caller()
    {
        var rig = SelectionRig.Start(3);
        rig.Open();
        rig.Host.PressButton("Easy");
        // Each Escape goes back one panel: the first is used up by the levels, and the second
        // reaches the caller.
        rig.Host.TapKey(Engine.Input.Key.Escape);
        Assert.True(rig.Host.FindRequired("ModePanel").ActiveInHierarchy);
        Assert.Equal(0, rig.BackCalls);
        rig.Host.TapKey(Engine.Input.Key.Escape);
        Assert.Equal(1, rig.BackCalls);
        Assert.False(rig.Screen.ActiveSelf);
    }

    [Fact]
    public void Only_the_rows_of_the_level_table_get_a_button()
    {
        var shipped = SelectionRig.Start(60);
        // ActiveSelf is the button's own flag, so this works though the screen has not been
        // opened.
        Assert.All(Enumerable.Range(0, 45), i => Assert.True(shipped.Level(i).GameObject.ActiveSelf));

        // With 20 rows the last button is "Level20" (index 19). Indexes 20 and 44 must be hidden,
        // even though progress 60 would open them.
        var rig = SelectionRig.Start(60, levelCount: 20);
        rig.Open();
        rig.Host.PressButton("Medium");
        rig.Host.PressButton("Level20");
        Assert.Equal(19, GameConstants.levelSelected);
        Assert.False(rig.Level(20).GameObject.ActiveSelf);
        Assert.False(rig.Level(44).GameObject.ActiveSelf);
    }
}
