using CityPatrol.Engine.Input;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>The demo as the executable sets it up: the bot's consent answer is not kept, and after the result the player has the controls.</summary>
public sealed class DemoHandOffTests : FreshGameState
{
    [Fact]
    public void The_demo_leaves_the_controls_card_unseen_for_the_player_who_takes_over()
    {
        var run = MissionRun.Start(level: 0, withBot: true);
        run.Bot!.HandsOffAfterResult = true;
        var help = run.Host.Get<ControlsHelp>();
        run.Host.RunUntil(() => help.IsShowing, 5f, "the controls card in the demo");
        run.RunToTheEnd();
        Assert.Equal(RidingBotPhase.Finished, run.Bot.Phase);
        Assert.False(run.Prefs.HasKey(BikeSettings.ControlsHelpSeenKey), "The bot's ride marked the card as seen.");

        // The player replays the level: the card comes for them, and their key marks it seen.
        run.Host.RunUntil(() => run.Ads.IsShowingFullScreen, 3f, "the interstitial");
        run.Host.RunFor(3f);
        run.Host.TapKey(Key.Escape);
        Assert.False(run.Ads.IsShowingFullScreen);
        run.ReplayFromSuccess();
        run.Host.RunFor(0.5f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        var again = run.Host.Get<ControlsHelp>();
        run.Host.RunUntil(() => again.IsShowing, 2f, "the controls card for the player");
        run.Host.RunFor(0.2f);
        run.Host.TapKey(Key.W);
        Assert.False(again.IsShowing);
        Assert.True(again.Seen);
    }

    [Fact]
    public void The_demo_bot_answers_consent_for_its_run_only_and_lets_go_for_good_after_the_result()
    {
        var run = MissionRun.Start(level: 0, withBot: true, askConsent: true, adSettings: s => s.KeepConsentAnswer = false);
        var bot = run.Bot!;
        bot.HandsOffAfterResult = true;
        var handedOff = 0;
        bot.HandedOff += () => handedOff++;

        run.Host.RunUntil(() => ConsentScreen.Instance is { IsShowing: false }, 2f, "an answer to the consent question");
        Assert.False(run.Prefs.HasKey(GameConstants.SetConsent));
        Assert.False(KelvraAdClient.Instance!.Personalised);
        Assert.True(run.Host.HasLog("Consent: personalised ads declined for this run only"));

        run.RunToTheEnd();
        Assert.True(run.SuccessWindow.ActiveSelf);
        Assert.Equal(1, handedOff);
        Assert.Equal(RidingBotPhase.Finished, bot.Phase);

        // The result's interstitial is the player's to close now.
        run.Host.RunUntil(() => run.Ads.IsShowingFullScreen, 3f, "the interstitial");
        run.Host.RunFor(3f);
        Assert.True(run.Ads.IsShowingFullScreen);
        run.Host.TapKey(Key.Escape);
        Assert.False(run.Ads.IsShowingFullScreen);

        // The player's press replays the level, and the bot stays off the controls.
        run.ReplayFromSuccess();
        run.Host.RunFor(0.5f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(3f);
        Assert.Equal(1, handedOff);
        Assert.True(MathF.Abs(run.Bike.Speed) < 0.5f, $"the bike moves at {run.Bike.Speed} m/s with nobody riding");
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            Assert.False(run.Host.Input.Raw.GetKey(key), $"{key} is held");
        }
    }
}
