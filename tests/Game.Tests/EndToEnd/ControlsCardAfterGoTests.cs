using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// A new rider confirms the briefing with the pointer or with Enter; either way the controls card must then be
/// seen, and only a later key sends it away.
/// </summary>
public sealed class ControlsCardAfterGoTests : FreshGameState
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_card_shows_after_go_whether_go_was_clicked_or_pressed_with_enter(bool keyboard)
    {
        var run = MissionRun.Start(level: 0, withBot: false);
        var help = run.Host.Get<ControlsHelp>();
        run.Host.RunFor(0.5f);

        if (keyboard)
        {
            // The briefing's Go! button has the focus; Enter presses it.
            run.Host.TapKey(Key.Enter);
        }
        else
        {
            run.Host.PressButton("BriefingPopup/Window/OK");
        }

        run.Host.RunFor(0.5f);
        Assert.True(run.Host.Runtime.Time.TimeScale > 0f, "The briefing is still up.");
        Assert.True(help.IsShowing, "The key that confirmed the briefing also sent the card away.");
        Assert.Equal(0, run.Prefs.GetInt(BikeSettings.ControlsHelpSeenKey, 0));

        run.Host.TapKey(Key.W);
        Assert.False(help.IsShowing);
        Assert.True(help.Seen);
    }
}
