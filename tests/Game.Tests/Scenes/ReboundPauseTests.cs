/*
 * Binds Pause to K before the mission loads, then checks that P, the default key, no longer pauses
 * while K both opens the pause popup and resumes the ride.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Game.Core;
using CityPatrol.Game.Tests.EndToEnd;

namespace CityPatrol.Game.Tests.Scenes;

public sealed class ReboundPauseTests : FreshGameState
{
    [Fact]
    public void A_mission_pauses_and_resumes_on_the_rebound_pause_key_only()
    {
        var host = MissionRun.PastTheBriefing(beforeLoad: h => Assert.True(h.Input.Bindings.TryBindKey(GameActions.Pause, 0, Key.K, out _))).Host;
        host.RunFor(1f);

        var paused = host.Get<Game.Scenes.GamePlayHud>().PausePanelWindow!;
        host.TapKey(Key.P);
        // Gives a popup wrongly opened by P time to appear before the check that it is absent.
        host.RunFor(0.5f);
        Assert.False(paused.ActiveSelf);

        host.TapKey(Key.K);
        // Waits for the popup and the stopped clock together, failing after two seconds.
        host.RunUntil(() => paused.ActiveSelf && host.Runtime.Time.TimeScale == 0f, 2f, "the pause popup");

        // A press while the popup is still opening is ignored; let it settle (before the pause's ad comes).
        host.RunFor(0.4f);
        host.TapKey(Key.K);
        host.RunUntil(() => !paused.ActiveSelf && host.Runtime.Time.TimeScale > 0f, 2f, "riding again");
    }
}
