using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// A new rider sends the controls card away in the middle of the first ride and then leaves the mission before it
/// ends; the card must not come back on the next ride, in this game or the next one.
/// </summary>
public sealed class ControlsCardSeenTests : FreshGameState
{
    public static TheoryData<string> WaysToLeave => ["pause menu", "window left, then menu", "quit prompt"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Sent_away_mid_ride_the_card_stays_away_after_leaving_the_mission_early(string way)
    {
        // No app-open ad greets the return to the window: the ads are not what is tested here.
        var run = MissionRun.Start(level: 0, withBot: false, adSettings: s => s.AppOpenFillRate = 0f);
        var help = run.Host.Get<ControlsHelp>();
        run.Host.RunFor(0.5f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(0.5f);
        Assert.True(help.IsShowing);
        run.Host.TapKey(Key.W);
        Assert.False(help.IsShowing);
        run.Host.RunFor(2f);

        switch (way)
        {
            case "pause menu":
                run.Host.PressButton("PauseButton");
                run.Host.RunFor(0.6f);
                run.Host.PressButton("PausePopup/Window/Menu");
                break;
            case "window left, then menu":
                run.Host.Runtime.NotifyFocus(false);
                run.Host.RunFor(0.6f);
                run.Host.Runtime.NotifyFocus(true);
                run.Host.RunFor(0.2f);
                run.Host.PressButton("PausePopup/Window/Menu");
                break;
            case "quit prompt":
                run.Host.TapKey(Key.Escape);
                run.Host.RunFor(0.6f);
                run.Host.PressButton(exit.QuitButtonName);
                break;
        }

        run.Host.RunFor(1f);
        Assert.Equal(1, run.Prefs.GetInt(BikeSettings.ControlsHelpSeenKey, 0));

        // The next ride, in a new game on what the store kept.
        var next = MissionRun.Start(level: 0, withBot: false, prefs: p => p.SetInt(BikeSettings.ControlsHelpSeenKey, run.Prefs.GetInt(BikeSettings.ControlsHelpSeenKey, 0)));
        var nextHelp = next.Host.Get<ControlsHelp>();
        next.Host.RunFor(0.5f);
        next.Host.PressButton("BriefingPopup/Window/OK");
        next.Host.RunFor(1f);
        Assert.True(next.Host.Runtime.Time.TimeScale > 0f, "The briefing is still up.");
        Assert.False(nextHelp.IsShowing);
    }
}
