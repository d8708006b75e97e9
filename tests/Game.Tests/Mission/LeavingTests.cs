using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>
/// Leaving a paused mission for the menu or a restart: while the loading bar fills, time runs, but the mission
/// is over for the player; its countdown running out or an arrest completing under the bar must not bring up
/// a result that freezes the bar (found by the monkey, seeds 1, 2 and 4 of the million-event run).
/// </summary>
public sealed class LeavingTests : FreshGameState
{
    [Theory]
    [InlineData("countdown")]
    [InlineData("arrest")]
    public void Nothing_ends_the_mission_under_the_loading_bar(string ending)
    {
        // Level 2 gives 5 s; the pause comes with half a second left, so the countdown would run out under the bar.
        var f = MissionControllerFixture.Create(level: 2, ads: MissionControllerFixture.NoAds());
        f.Host.Step();
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Briefing/Window/OK");
        f.Host.RunFor(4.45f);
        Assert.False(f.Controller.MissionOver);
        f.Controller.Pause();
        f.Host.RunFor(0.5f);
        f.Host.PressButton("Pause/Window/Menu");
        if (ending == "arrest")
        {
            f.Mission(f.Controller.MissionTypeNumber).bustedObject!.isBusted = true;
        }

        for (var frame = 0; frame < 180 && f.Host.Find("MenuStandIn") is null; frame++)
        {
            Assert.Null(GamePlayInvariants.Check(f.Host.Runtime));
            f.Host.Step();
        }

        Assert.NotNull(f.Host.Find("MenuStandIn"));
        Assert.Equal(1f, f.Host.Runtime.Time.TimeScale);
        Assert.Equal(0, f.Prefs.GetInt(GameConstants.Coins, 0));
        Assert.Equal(0, f.Prefs.GetInt(GameConstants.LevelsUnlocked, 0));
        Assert.DoesNotContain(f.Analytics.Events, e => e.Parameter is "Failed" or "Completed");
    }
}
