using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>Whole missions in the real mission scene, played through the input layer.</summary>
public sealed class MissionEndToEndTests : FreshGameState
{
    [Fact]
    public void The_bot_wins_the_first_level_and_stays_on_the_result_popup()
    {
        var run = MissionRun.Start(level: 0, withBot: true);
        run.RunToTheEnd();

        Assert.True(run.Controller.TimeLeft > 0, "the arrest came before the countdown ran out");
        Assert.Equal(1, run.Prefs.GetInt(GameConstants.LevelsUnlocked, 0));
        Assert.Equal(1000, run.Prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal("1 / 0", run.Controller.hitAndRun!.Value);
        Assert.Contains(new AnalyticsEvent("primary", "LevelProgression", "Completed", "Level0"), run.Analytics.Events);
        Assert.Equal(0f, run.Host.Runtime.Time.TimeScale);

        // The interstitial comes a real second later; the bot closes it once it can and touches nothing else.
        run.Host.RunUntil(() => run.Ads.IsShowingFullScreen, 3f, "the interstitial");
        run.Host.RunFor(6f);
        Assert.False(run.Ads.IsShowingFullScreen);
        Assert.True(run.SuccessWindow.ActiveSelf);
        Assert.False(run.FailureWindow.ActiveSelf);
        Assert.Equal(RidingBotPhase.Finished, run.Bot!.Phase);
        Assert.Equal(1000, run.Prefs.GetInt(GameConstants.Coins, 0));
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.Space })
        {
            Assert.False(run.Host.Input.Raw.GetKey(key), $"{key} is still held");
        }

        // It rode the bike the player's way, through the keys.
        Assert.True(run.Bike.PlayerControlled);
    }

    [Fact]
    public void Left_alone_after_the_briefing_the_mission_is_lost_to_the_countdown_and_nothing_is_saved()
    {
        // A returning player: the controls panel has been seen, so the scene itself has nothing to store.
        var run = MissionRun.Start(level: 0, withBot: false, prefs: p => p.SetInt(BikeSettings.ControlsHelpSeenKey, 1));
        var before = GameKeys(run.Prefs);
        var time = run.Controller.TimeLeft;
        run.Host.RunFor(0.5f);
        run.Host.PressButton("BriefingPopup/Window/OK");

        var shown = new List<string>();
        var text = run.Controller.timeText!;
        run.Host.RunUntil(
            () =>
            {
                if (shown.Count == 0 || shown[^1] != text.Value)
                {
                    shown.Add(text.Value);
                }

                return run.Controller.MissionOver;
            },
            time + 5f,
            "the countdown");
        run.Host.Step();
        shown.Add(text.Value);
        run.Host.RunFor(0.5f);

        // Every whole second down from the level's time, the empty frame of the last tick, then the dashes.
        var expected = Enumerable.Range(1, time).Reverse().Select(n => "Time : " + n).Append("").Append("Time : --/--");
        Assert.Equal(expected, shown);
        Assert.True(run.FailureWindow.ActiveSelf);
        Assert.False(run.SuccessWindow.ActiveSelf);
        Assert.Equal("0 / 1", run.Controller.hitAndRun!.Value);
        Assert.Equal(new AnalyticsEvent("primary", "LevelProgression", "Failed", "Level0"), run.Analytics.Events[^1]);
        Assert.Equal(0f, run.Host.Runtime.Time.TimeScale);

        // Only the career counts the escape.
        Assert.Equal(before, GameKeys(run.Prefs));
        Assert.Equal(1, CareerRecord.Read(run.Prefs, CareerRecord.EscapesKey(0)));
        Assert.Equal(1, CareerRecord.Read(run.Prefs, CareerRecord.Missions));
    }

    [Fact]
    public void On_a_fresh_install_the_bot_declines_the_consent_question_and_then_plays()
    {
        var run = MissionRun.Start(level: 0, withBot: true, askConsent: true);
        run.Host.RunUntil(() => run.Prefs.HasKey(GameConstants.SetConsent), 2f, "an answer to the consent question");

        Assert.Equal(0, run.Prefs.GetInt(GameConstants.SetConsent, -1));
        Assert.True(run.Host.HasLog("Consent: personalised ads declined"));
        run.RunToTheEnd();
        Assert.True(run.SuccessWindow.ActiveSelf);
    }

    [Fact]
    public void After_a_replay_the_bot_finds_the_new_mission_and_wins_it_again()
    {
        var run = MissionRun.Start(level: 0, withBot: true);
        run.RunToTheEnd();

        // The interstitial has to go before the popup can be pressed; the bot sees to that.
        run.Host.RunUntil(() => run.Ads.IsShowingFullScreen, 3f, "the interstitial");
        run.Host.RunUntil(() => !run.Ads.IsShowingFullScreen, 6f, "the bot closing the interstitial");
        run.ReplayFromSuccess();

        run.RunToTheEnd();
        Assert.True(run.SuccessWindow.ActiveSelf);
        Assert.Equal(2000, run.Prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal("1 / 0", run.Controller.hitAndRun!.Value);
    }

    // Every stored key but the career's, which every result adds to.
    private static Dictionary<string, object> GameKeys(Engine.Storage.MemoryPreferences prefs) =>
        prefs.Values.Where(v => !v.Key.StartsWith("Career.", StringComparison.Ordinal)).ToDictionary();
}
