/*
 * Drives a whole mission through the controller and checks what it leaves behind: clock text,
 * preferences, coins, tally rows, analytics events and the scene loaded next. A typical test
 * creates the fixture, steps once so that set-up runs, accepts the briefing, then either sets the
 * zone's isBusted flag to win or lets the countdown run out to lose. The controller notices the
 * flag on a following step, so a step must come between setting it and checking. The selected
 * level and the selection-scene flag are static, and Dispose resets them after each test.
 */
using System.Numerics;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Mission;

public sealed class MissionControllerTests : IDisposable
{
    public void Dispose() => GameConstants.ResetProcessState();

    /// <summary>
    /// Level 0 names start point 1 and mission 0, and vehicle 1 differs from the default, so a
    /// set-up that ignored the table or the stored vehicle would fail here.
    /// </summary>
    [Fact]
    public void Set_up_places_the_equipped_bike_and_opens_the_briefing()
    {
        var f = MissionControllerFixture.Create(level: 0, vehicle: 1);
        f.Host.Step();
        var bike = f.Host.FindRequired("Bike1");
        Assert.True(bike.ActiveSelf);
        Assert.False(f.Host.FindRequired("Bike0").ActiveSelf);
        var spawn = f.Host.FindRequired("Spawn1").Transform;
        Assert.Equal(spawn.Position, bike.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // rounding passes but the wrong point does not: the two headings differ by 0.5 radians,
        // which gives about 0.969.
        Assert.True(Quaternion.Dot(spawn.Rotation, bike.Transform.Rotation) > 0.9999f);
        Assert.Equal("Catch the red car.", f.Host.FindRequired("BriefingText").GetComponent<Engine.UI.Text>()!.Value);
        Assert.True(f.Controller.bikeSiren!.activeLight);
        Assert.Same(f.Controller.bikeManager!.Bikes[1].bikeSiren, f.Controller.bikeSiren);
        Assert.Equal("Time : 60", f.TimeText.Value);
        Assert.True(bike.FindChild("Arrow")!.ActiveSelf);
        Assert.False(f.Mission(0).MissionObject!.ActiveSelf);
        // Gives the briefing window time to open before its button is pressed.
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Briefing/Window/OK");
        Assert.True(f.Mission(0).MissionObject!.ActiveSelf);
        Assert.True(f.Mission(0).bustedObject!.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, f.Mission(0).agent!.LocalPosition);
        Assert.Same(f.Controller.bustedFill, f.Mission(0).bustedObject!.bustedFill);
        Assert.True(f.Controller.miniMapCircle!.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_fails_after_exactly_the_level_time_and_changes_no_preference()
    {
        var f = MissionControllerFixture.Create(level: 0);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        // Taken after the briefing, so keys written during set-up do not count as changes made by
        // the loss.
        var before = GameKeys(f.Prefs);
        var shown = new List<string>();
        // The cap of 61 * 60 frames is 61 seconds at 60 frames a second, one more than the level
        // lasts, so a countdown that never ends fails the test and does not hang it.
        for (var i = 0; i < 61 * 60 && !f.Controller.MissionOver; i++)
        {
            f.Host.Step();
            // Keeps a text only when it differs from the one before, so sixty frames of "Time :
            // 42" become one entry and a skipped or repeated second shows up in the comparison.
            if (shown.Count == 0 || shown[^1] != f.TimeText.Value)
            {
                shown.Add(f.TimeText.Value);
            }
        }

        Assert.True(f.Controller.MissionOver);
        Assert.InRange(f.Host.Runtime.Time.TotalTime, 60.0, 60.2);
        f.Host.Step();
        shown.Add(f.TimeText.Value);

        // The tick that reaches 0 clears the text for that frame; the next frame shows the dashes.
        var expected = Enumerable.Range(1, 60).Reverse().Select(n => "Time : " + n).Append("").Append("Time : --/--");
        // 62 entries in all: the sixty seconds from 60 down to 1, the empty text and the dashes.
        Assert.Equal(expected, shown);
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);

        // Only the career counts the escape; no progress, no coins.
        Assert.Equal(before, GameKeys(f.Prefs));
        Assert.Equal(1, CareerRecord.Read(f.Prefs, CareerRecord.EscapesKey(0)));
        Assert.Equal(new AnalyticsEvent("primary", "LevelProgression", "Failed", "Level0"), f.Analytics.Events[^1]);
        Assert.Equal("0 / 1", f.Row("hitAndRun").Value);
        // Game time stands still here, so this also shows that the failure popup opens while
        // frozen.
        f.Host.RunFor(0.5f);
        Assert.True(f.Host.FindRequired("Failure/Window").ActiveSelf);
    }

    /// <summary>
    /// A win raises progress only when the level won equals the progress read: 0 and level 0 give
    /// 1, 1 and level 1 give 2, but 3 with level 1 stays 3 and 0 with level 2 stays 0. The
    /// selection flag follows the progress from before the win: it is false for null, 0 and -1, and
    /// true for 1, 3 and 999.
    /// </summary>
    public static TheoryData<int?, int, int, bool> ProgressCases => new()
    {
        // stored progress (null: nothing stored), level won, progress after, selection scene after
        { null, 0, 1, false },
        { 1, 1, 2, true },
        { 3, 1, 3, true },
        { 0, 2, 0, false },
        { -1, 0, 1, false },    // damaged below 0: read as 0, so winning the first level raises it (it used to stay -1)
        { 999, 6, 999, true },  // beyond the table's last level (6): read as 6, and a win never lowers it
    };

    /// <summary>
    /// Starts with 250 coins so that a payment that replaced the balance would differ from one that
    /// added to it: 250 + 1000 = 1250.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Success_pays_a_thousand_and_raises_progress_only_from_the_highest_open_level(int? stored, int level, int after, bool selection)
    {
        var f = MissionControllerFixture.Create(level: level, prefs: p =>
        {
            // A null case writes no key at all, which is a different start from a stored 0.
            if (stored is { } s)
            {
                p.SetInt(GameConstants.LevelsUnlocked, s);
            }

            p.SetInt(GameConstants.Coins, 250);
        });
        f.Host.Step();
        f.Controller.BreifOKBtn();
        // Two seconds in, the mission is still running even at level 2, which lasts 5 seconds, so
        // the end that follows comes from the arrest and not from the clock.
        f.Host.RunFor(2f);
        var type = f.Controller.MissionTypeNumber;
        f.Mission(type).bustedObject!.isBusted = true;
        f.Host.Step();

        Assert.True(f.Controller.MissionOver);
        Assert.Equal(after, f.Prefs.GetInt(GameConstants.LevelsUnlocked));
        Assert.Equal(selection, GameConstants.isSelectionScene);
        Assert.Equal(1250, f.Prefs.GetInt(GameConstants.Coins));
        Assert.Equal(0f, f.Host.Runtime.Time.TimeScale);
        Assert.False(f.Controller.bikeSiren!.activeLight);
        Assert.False(f.Controller.miniMapCircle!.ActiveSelf);
        Assert.Equal(new AnalyticsEvent("primary", "LevelProgression", "Completed", "Level" + level), f.Analytics.Events[^1]);

        // The countdown is over and a held zone does not pay twice, even with time let run under the result; the
        // clock keeps the time the arrest came at.
        var caughtAt = f.TimeText.Value;
        Assert.StartsWith("Time : ", caughtAt, StringComparison.Ordinal);
        Assert.DoesNotContain("--", caughtAt, StringComparison.Ordinal);
        // Without this release the time scale would stay 0 and the three seconds below would prove
        // nothing about a second payment.
        GameFreeze.Of(f.Host.Runtime).Release(FreezeReasons.Result);
        f.Host.RunFor(3f);
        Assert.Equal(1250, f.Prefs.GetInt(GameConstants.Coins));
        Assert.Equal(caughtAt, f.TimeText.Value);
        Assert.False(f.Host.FindRequired("Bike0").FindChild("Arrow")!.ActiveSelf);
    }

    /// <summary>
    /// The left number counts wins and the right one losses, and each outcome clears the other: "2
    /// / 7" becomes "3 / 0" on a win and "0 / 8" on a loss. The word between them is kept as it is,
    /// even when empty: "0  0" splits at its two spaces into 0, an empty word and 0, and a win
    /// makes it "1  0".
    /// </summary>
    public static TheoryData<int, bool, string, string, string> TallyCases => new()
    {
        // level, win, initial row text, row, expected row text
        { 3, true, "0 / 0", "overspeeding", "1 / 0" },
        { 0, false, "0 / 0", "hitAndRun", "0 / 1" },
        { 0, false, "5 / 0", "hitAndRun", "0 / 1" },
        { 1, true, "0  0", "noParking", "1  0" },
        { 4, true, "2 / 7", "onewayLane", "3 / 0" },
        { 5, false, "2 / 7", "trafficJam", "0 / 8" },
    };

    /// <summary>
    /// Checks the other five rows as well, so a tally written to a neighbour's row is caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(TallyCases))]
    public void The_outcome_is_tallied_on_the_row_of_the_level(int level, bool win, string initial, string row, string expected)
    {
        var f = MissionControllerFixture.Create(level: level, rowText: initial);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        if (win)
        {
            f.Mission(f.Controller.MissionTypeNumber).bustedObject!.isBusted = true;
            f.Host.Step();
        }
        else
        {
            // The limit of 70 seconds covers the longest level, which lasts 60.
            f.Host.RunUntil(() => f.Controller.MissionOver, 70f, "the failure");
        }

        Assert.Equal(expected, f.Row(row).Value);
        foreach (var other in MissionControllerFixture.RowNames.Where(n => n != row))
        {
            Assert.Equal(initial, f.Row(other).Value);
        }
    }

    /// <summary>
    /// There are six rows, for levels 0 to 5, so the seventh level has none to write to.
    /// </summary>
    [Fact]
    public void Levels_from_six_on_record_nothing_on_the_panel()
    {
        var f = MissionControllerFixture.Create(level: 6);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        f.Mission(f.Controller.MissionTypeNumber).bustedObject!.isBusted = true;
        f.Host.Step();
        Assert.All(MissionControllerFixture.RowNames, n => Assert.Equal("0 / 0", f.Row(n).Value));
    }

    /// <summary>
    /// A row needs exactly three parts with a whole number at each end. The number that the outcome
    /// would clear is checked too: "0 / x" is refused on a win and "x / 0" on a loss. "0 /" has too
    /// few parts, "0 / 0 9" too many, and 1.5 is not a whole number.
    /// </summary>
    public static TheoryData<string, bool> MalformedRows => new()
    {
        { "none", true },
        { "0 / x", true },
        { "x / 0", false },
        { "0 / 0 9", true },
        { "0 / 0 9", false },
        { "x / 0 / 1", false },
        { "0 /", true },
        { "1.5 / 0", false },
    };

    /// <summary>
    /// The tally must not hold up the rest of the result: with a row it can't read, the popup still
    /// opens, and a win still pays 1000 and opens level 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedRows))]
    public void A_row_not_of_count_word_count_is_left_alone_with_a_warning_and_the_outcome_still_counts(string rowText, bool win)
    {
        var f = MissionControllerFixture.Create(level: 0, rowText: rowText);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        if (win)
        {
            f.Mission(0).bustedObject!.isBusted = true;
            f.Host.Step();
        }
        else
        {
            f.Host.RunUntil(() => f.Controller.MissionOver, 70f, "the failure");
        }

        f.Host.RunFor(0.3f);
        Assert.Equal(rowText, f.Row("hitAndRun").Value);
        Assert.Single(f.Host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("not 'count word count'", StringComparison.Ordinal));
        Assert.True(f.Host.FindRequired(win ? "Success/Window" : "Failure/Window").ActiveSelf);
        Assert.Equal(win ? 1000 : 0, f.Prefs.GetInt(GameConstants.Coins));
        Assert.Equal(win ? 1 : 0, f.Prefs.GetInt(GameConstants.LevelsUnlocked));
    }

    [Fact]
    public void Pause_freezes_the_countdown_until_resume()
    {
        var f = MissionControllerFixture.Create(level: 0);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        // Stops about halfway between two ticks, so the text read next is not about to change by
        // itself.
        f.Host.RunFor(3.5f);
        var before = f.TimeText.Value;
        f.Controller.Pause();
        Assert.False(f.Controller.miniMapCircle!.ActiveSelf);
        // Long enough for ten ticks if the countdown were still running.
        f.Host.RunFor(10f);
        Assert.Equal(before, f.TimeText.Value);
        Assert.True(f.Host.FindRequired("Pause/Window").ActiveSelf);

        // The pause brought up an interstitial a second later; the player closes it, then resumes.
        f.Host.PressButton("CloseAd");
        f.Host.PressButton("Pause/Window/Resume");
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        Assert.True(f.Controller.miniMapCircle.ActiveSelf);
        // Just over a second, so at least one tick must fall after the resume.
        f.Host.RunFor(1.1f);
        Assert.NotEqual(before, f.TimeText.Value);
    }

    /// <summary>
    /// All cases play level 2, so Next leads to level 3 while Restart and Menu stay on 2. With
    /// progress 1 stored, a win sends Next to bike selection; with 0 it goes straight to gameplay.
    /// </summary>
    public static TheoryData<string, int, bool, string, int, string?> NavigationCases => new()
    {
        // operation, stored progress before the win, win first, scene loaded, level after, event
        { "Restart", 0, false, "GamePlay", 2, "Restart" },
        { "Menu", 0, false, "Menu", 2, null },
        { "Next", 0, true, "GamePlay", 3, "Next" },
        { "Next", 1, true, "BikeSelection", 3, "Next" },
    };

    [Theory]
    [MemberData(nameof(NavigationCases))]
    public void Leaving_the_mission_restores_time_and_loads_the_right_scene(string operation, int progress, bool win, string scene, int levelAfter, string? parameter)
    {
        var f = MissionControllerFixture.Create(level: 2, prefs: p => p.SetInt(GameConstants.LevelsUnlocked, progress));
        f.Host.Step();
        f.Controller.BreifOKBtn();
        if (win)
        {
            f.Mission(f.Controller.MissionTypeNumber).bustedObject!.isBusted = true;
        }

        // Without a win the 5 seconds of level 2 run out, well inside the limit of 10; with a win
        // the next step ends the mission.
        f.Host.RunUntil(() => f.Controller.MissionOver, 10f, "the mission end");
        // The result has logged its own event by now, so counting here lets the check below see
        // only what leaving adds.
        var events = f.Analytics.Events.Count;
        switch (operation)
        {
            case "Restart": f.Controller.Restart(); break;
            case "Menu": f.Controller.Menu(); break;
            default: f.Controller.Next(); break;
        }

        // Checked before another frame runs: the call itself must lift the freeze of the result,
        // not the scene that loads later.
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        Assert.Equal(levelAfter, GameConstants.levelSelected);
        // Allows for the loading bar, which comes before the scene change.
        f.Host.RunFor(1.5f);
        Assert.Equal(scene, f.Host.Runtime.Scenes.ActiveScene!.Name);
        var logged = f.Analytics.Events.Skip(events).ToList();
        if (parameter is null)
        {
            Assert.Empty(logged);
        }
        else
        {
            Assert.Equal(new AnalyticsEvent("primary", "LevelProgression", parameter, "Level" + levelAfter), Assert.Single(logged));
        }
    }

    /// <summary>
    /// Level 7 is one past the last row, the nearest number with no level behind it.
    /// </summary>
    [Fact]
    public void A_level_with_no_row_shows_a_message_instead_of_a_briefing()
    {
        var f = MissionControllerFixture.Create(level: 7);
        f.Host.Step();
        Assert.True(f.Host.FindRequired("LevelMissing").ActiveSelf);
        Assert.False(f.Host.FindRequired("Briefing/Window").ActiveSelf);
        Assert.Contains(f.Host.LogEntries, e => e.Message.Contains("not in the level table", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 6 is the last row of the table, so there is nothing for Next to lead to.
    /// </summary>
    [Fact]
    public void The_last_level_offers_no_next_button()
    {
        var f = MissionControllerFixture.Create(level: 6);
        f.Host.Step();
        f.Controller.BreifOKBtn();
        f.Mission(f.Controller.MissionTypeNumber).bustedObject!.isBusted = true;
        f.Host.Step();
        f.Host.RunFor(0.5f);
        Assert.False(f.Controller.nextButton!.ActiveSelf);
    }

    // Every stored key but the career's, which every result adds to.
    private static Dictionary<string, object> GameKeys(Engine.Storage.MemoryPreferences prefs) =>
        prefs.Values.Where(v => !v.Key.StartsWith("Career.", StringComparison.Ordinal)).ToDictionary();
}
