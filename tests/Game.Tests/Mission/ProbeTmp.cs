/*
 * Completes a level in a mission already past its briefing, then steps 150 frames and writes the
 * top screen, ad state and input flag of every tenth to the test output.
 */
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Tests.EndToEnd;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.Mission;

public sealed class ProbeTmp(ITestOutputHelper output) : FreshGameState
{
    [Fact]
    public void Probe()
    {
        var run = MissionRun.PastTheBriefing();
        var host = run.Host;
        host.RunFor(1f);
        host.Get<CityPatrol.Game.Mission.LogicController>().LevelComplete();
        var nav = host.Runtime.GetService<UiNavigation>();
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // Looked up again on each pass; with no overlay found, the ad field prints empty.
            var ad = host.Runtime.FindObjectOfType<AdOverlay>();
            if (i % 10 == 0) output.WriteLine($"{i}: top={nav.TopScreen?.Name} ad={ad?.IsShowingFullScreen} input={host.Runtime.Input.GameInputEnabled}");
        }
    }
}
