/*
 * Builds a one-card scene on a headless host and checks the timing of the shine sweep by advancing
 * game time and reading the shine's location. Rig makes the host and hands back the animation and
 * the shine it drives; each test enables the animation itself, so its clock starts at a known
 * moment.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class SliderShineAnimTests
{
    private static (HeadlessHost Host, SliderShineAnim Anim, UiShine Shine) Rig()
    {
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        host.Runtime.Scenes.Register("T", ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Canvas").GameObject;
            var card = UiBuilder.CreatePanel(canvas, "Card", UiAnchor.Center, new Vector2(200, 200), Color.White).GameObject;
            card.AddComponent<UiShine>();
            // Starts disabled, so loading the scene uses up none of the first sweep.
            card.AddComponent<SliderShineAnim>().Enabled = false;
        });
        host.LoadScene("T");
        return (host, host.Get<SliderShineAnim>(), host.Get<UiShine>());
    }

    [Fact]
    public void Sweeps_in_about_a_second_rests_eight_then_sweeps_again_and_stops_when_disabled()
    {
        var (host, anim, shine) = Rig();
        host.RunFor(1f);
        Assert.Equal(0f, shine.Location);

        anim.Enabled = true;
        host.RunFor(0.5f);
        Assert.InRange(shine.Location, 0.4f, 0.6f);
        host.RunFor(0.6f);
        Assert.Equal(0f, shine.Location);
        // Now 8.6 s after enabling: a one-second sweep and eight seconds of rest end near 9 s, so
        // the location must still be zero.
        host.RunFor(7.5f);
        Assert.Equal(0f, shine.Location);
        // At 9.6 s the second sweep is about 0.6 s in, well past the 0.2 limit.
        host.RunFor(1f);
        Assert.True(shine.Location > 0.2f, $"second sweep at {shine.Location}");

        anim.Enabled = false;
        var stoppedAt = shine.Location;
        host.RunFor(0.3f);
        Assert.Equal(stoppedAt, shine.Location);
    }

    [Fact]
    public void The_sweep_runs_on_game_time()
    {
        var (host, anim, shine) = Rig();
        anim.Enabled = true;
        host.RunFor(0.3f);
        var at = shine.Location;
        GameFreeze.Of(host.Runtime).Hold(FreezeReasons.QuitPrompt);
        host.RunFor(1f);
        Assert.Equal(at, shine.Location);
    }
}
