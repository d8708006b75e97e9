/*
 * Drives the selection screen from stored progress and checks what the player sees on it. Rig
 * fills the preferences first and opens the screen afterwards, so the looks are drawn from
 * finished data. Level indexes start at 0 in the code while names and messages count from 1, and
 * the unlocked value is the index of the newest open level. The tests then read the buttons, mode
 * cards and hint lines, or click locked items and watch the message come and go.
 */
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Tests.Frontend;

namespace CityPatrol.Game.Tests.Progress;

/// <summary>The selection screen shows what was won: stars on finished levels and mode cards, the next level ringed, and what opens a locked one.</summary>
public sealed class SelectionProgressTests : FreshGameState
{
    private static SelectionRig Rig(int unlocked, params (int Level, int Stars)[] won)
    {
        var rig = SelectionRig.Start(unlocked);
        foreach (var (level, stars) in won)
        {
            // A best is stored beside the stars, as LevelRecords.RecordWin leaves both after a
            // win.
            rig.Prefs.SetInt(LevelRecords.BestKey(level), 100);
            rig.Prefs.SetInt(LevelRecords.StarsKey(level), stars);
        }

        rig.Open();
        return rig;
    }

    private static LevelButtonLook Look(SelectionRig rig, int level) => rig.Level(level).GetComponent<LevelButtonLook>()!;

    [Fact]
    public void Finished_levels_show_their_stars_the_next_is_ringed_and_locked_ones_keep_their_number()
    {
        var rig = Rig(3, (0, 3), (1, 1), (2, 2));
        rig.Host.PressButton("Easy");
        for (var level = 0; level < 15; level++)
        {
            var look = Look(rig, level);
            var expected = level switch { 0 => 3, 1 => 1, 2 => 2, _ => 0 };
            Assert.Equal(expected, look.Stars);
            // With progress 3, levels 0 to 2 are finished and show the row; level 3 is open but
            // has nothing to show yet.
            Assert.Equal(level < 3, look.starsRow!.ActiveInHierarchy);
            if (level < 3)
            {
                // Stars fill from the left: two stars give Won, Won, NotWon.
                Assert.Equal(
                    Enumerable.Range(0, 3).Select(i => i < expected ? StarRow.Won : StarRow.NotWon),
                    look.stars.Select(s => s.Color));
            }

            Assert.Equal(level == 3, look.nextRing!.Enabled);
            Assert.Equal(level == 3, look.IsNext);

            // Locked: the padlock over the level's own number.
            var locked = rig.Level(level).GameObject.FindChild("Lock")!;
            Assert.Equal(level > 3, locked.ActiveInHierarchy);
            // The label is the index plus one, so index 4 reads "5"; it is checked on open levels
            // too, where the padlock is hidden.
            Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), locked.FindChild("LockedNumber")!.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Mode_cards_count_the_stars_of_their_own_levels()
    {
        var rig = Rig(17, (0, 3), (14, 2), (15, 1), (16, 3), (30, 3));
        // A mode has 15 levels of three stars, hence 45. Easy ends at index 14 (3 + 2), Medium
        // runs from 15 to 29 (1 + 3) and Hard starts at 30.
        Assert.Equal("5 / 45", rig.Mode("Easy").FindChild("Stars")!.GetComponent<Text>()!.Value);
        Assert.Equal("4 / 45", rig.Mode("Medium").FindChild("Stars")!.GetComponent<Text>()!.Value);
        Assert.Equal("3 / 45", rig.Mode("Hard").FindChild("Stars")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Progress, the item clicked and the expected words. The message names the level just before
    /// the locked one, not the player's next one: at progress 3, Level6 still asks for level 5.
    /// </summary>
    public static TheoryData<int, string, string> LockedClicks() => new()
    {
        { 0, "ModePanel/Medium", "Win level 14 to open Medium" },
        { 13, "ModePanel/Hard", "Win level 29 to open Hard" },
        { 3, "Level6", "Win level 5 to open level 6" },
        { 16, "Level19", "Win level 18 to open level 19" },
    };

    [Theory]
    [MemberData(nameof(LockedClicks))]
    public void A_click_on_a_locked_card_or_level_says_what_opens_it(int unlocked, string target, string message)
    {
        var rig = Rig(unlocked);
        if (target.StartsWith("Level", StringComparison.Ordinal))
        {
            // Level buttons are reached through a mode card, so the card that holds the wanted
            // level is pressed first; the mode cards themselves need no such step.
            rig.Host.PressButton(unlocked >= ModeSelection.SecondModeThreshold ? "Medium" : "Easy");
        }

        var item = rig.Host.FindRequired(target);
        Assert.False(item.GetComponent<Button>()!.Interactable);
        // Goes up to the UiScreen holding the item and down again, so the line read belongs to the
        // same screen.
        var line = item.Transform.Parent!.GameObject.GetComponentInParent<UiScreen>()!.GameObject.FindChild("LockedMessage")!.GetComponent<Text>()!;
        Assert.False(line.Enabled);

        rig.Host.Click(RectTransform.Of(item).ScreenRect.Center);
        Assert.True(line.Enabled, "the line under the panel is shown");
        Assert.Equal(message, line.Value);

        // Runs slightly past the showing time, so the line must have gone out by itself.
        rig.Host.RunFor(LockedHints.ShowSeconds + 0.1f);
        Assert.False(line.Enabled);

        // An open item is pressed as before and says nothing.
        rig.Host.Click(RectTransform.Of(rig.Host.FindRequired("ModePanel/Easy") is { ActiveInHierarchy: true } easy ? easy : rig.Level(0).GameObject).ScreenRect.Center);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void The_locked_cards_say_in_words_what_opens_them_and_that_comes_true()
    {
        var rig = Rig(0);
        Assert.Equal("Win level 14 to open Medium", rig.Mode("Medium").FindChild("LockCover/Hint")!.GetComponent<Text>()!.Value);
        Assert.Equal("Win level 29 to open Hard", rig.Mode("Hard").FindChild("LockCover/Hint")!.GetComponent<Text>()!.Value);

        // Winning level 14 (index 13) with it the newest open level raises the progress to 14: Medium opens.
        var won = SelectionRig.Start(13 + 1);
        won.Open();
        Assert.True(won.Mode("Medium").GetComponent<Button>()!.Interactable);
        Assert.False(won.Mode("Medium").FindChild("LockCover")!.ActiveSelf);
        // One step less, 13, must keep both signs of the lock: the dead button and the cover.
        var before = SelectionRig.Start(13);
        before.Open();
        Assert.False(before.Mode("Medium").GetComponent<Button>()!.Interactable);
        Assert.True(before.Mode("Medium").FindChild("LockCover")!.ActiveSelf);
    }
}
