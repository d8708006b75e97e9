using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>What a rider sees of the chase in the real mission scene: the card, the marker, the distance, the ring and the gauges.</summary>
public sealed class ChaseReadabilityTests : IDisposable
{
    public ChaseReadabilityTests()
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
    }

    public void Dispose()
    {
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
    }

    private static MissionRun Started(out ControlsHelp help)
    {
        var run = MissionRun.Start(level: 0, withBot: false);
        help = run.Host.Get<ControlsHelp>();
        run.Host.RunFor(0.5f);
        return run;
    }

    [Fact]
    public void The_controls_card_waits_for_the_briefing_to_be_confirmed_then_leaves_on_a_key()
    {
        var run = Started(out var help);
        Assert.False(help.IsShowing, "The card is up over the briefing.");
        run.Host.RunFor(3f);
        Assert.False(help.IsShowing);

        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(0.5f);
        Assert.True(help.IsShowing, "The card did not come after Go!.");

        run.Host.TapKey(Key.W);
        Assert.False(help.IsShowing);
        Assert.Equal(1, run.Prefs.GetInt(BikeSettings.ControlsHelpSeenKey, 0));
    }

    [Theory]
    [InlineData(1024f, 768f)]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void Pausing_with_the_card_up_leaves_the_pause_popup_buttons_free(float width, float height)
    {
        var run = Started(out var help);
        run.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new Vector2(width, height);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(0.5f);
        Assert.True(help.IsShowing);

        run.Host.PressButton("PauseButton");
        run.Host.RunFor(0.6f);
        Assert.False(help.IsShowing);
        run.Host.PressButton("PausePopup/Window/Resume");
        run.Host.RunFor(0.3f);
        Assert.Equal(1f, run.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void After_go_the_marker_and_the_distance_show_where_the_offender_is()
    {
        var run = Started(out _);
        var readout = run.Host.Get<ChaseReadout>();
        Assert.False(readout.Marker!.GameObject.ActiveSelf, "A marker before the offender is out.");
        Assert.False(readout.DistanceBox!.ActiveSelf);

        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(1f);
        Assert.True(readout.Marker.GameObject.ActiveInHierarchy);
        Assert.True(readout.DistanceBox.ActiveInHierarchy);

        var offender = run.Controller.missionManager!.missions[run.Controller.MissionTypeNumber].agent!;
        var bike = run.Bike.Transform;
        var metres = Vector2.Distance(new Vector2(offender.Position.X, offender.Position.Z), new Vector2(bike.Position.X, bike.Position.Z));
        Assert.Equal($"Offender {MathF.Round(metres):0} m", readout.DistanceText!.Value);

        // The marker is drawn on the interface, so no building hides it; it stays on the screen wherever the offender is.
        var rect = readout.Marker.ScreenRect;
        Assert.InRange(rect.Center.X, 0f, 1280f);
        Assert.InRange(rect.Center.Y, 0f, 720f);

        // Turned away from the offender, the marker holds to the screen's edge on the offender's side.
        var away = Vector3.Normalize(new Vector3(bike.Position.X - offender.Position.X, 0f, bike.Position.Z - offender.Position.Z));
        run.Bike.PlaceAt(bike.Position, Engine.Core.MathUtil.LookRotation(away, Vector3.UnitY));
        run.Host.RunFor(1.5f);
        Assert.True(readout.MarkerOnEdge, "The marker left the screen with the offender behind.");
        Assert.True(readout.Marker.ScreenRect.Center.Y > 360f, $"With the offender behind, the marker is at {readout.Marker.ScreenRect}, not low on the screen.");
    }

    [Fact]
    public void Inside_the_zone_the_ring_and_the_gauge_by_the_bike_fill_with_the_arrest()
    {
        var run = Started(out _);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(1f);
        var mission = run.Controller.missionManager!.missions[run.Controller.MissionTypeNumber];
        var ring = mission.bustedObject!.GetComponentInChildren<ArrestRing>()!;
        var readout = run.Host.Get<ChaseReadout>();
        Assert.Equal(0, ring.LitSegments);
        Assert.False(readout.BikeGauge!.ActiveSelf);

        // Put the bike beside the offender, inside its zone.
        var offender = mission.agent!;
        var right = Vector3.Cross(offender.Forward, Vector3.UnitY);
        run.Bike.PlaceAt(offender.Position + (right * 2.2f), offender.Rotation);
        run.Host.RunFor(0.45f);

        var gauge = run.Controller.bustedFill!;
        Assert.InRange(gauge.FillAmount, 0.2f, 0.8f);
        Assert.Equal((int)MathF.Floor(gauge.FillAmount * ArrestRing.SegmentCount + 1e-4f), ring.LitSegments);
        Assert.True(readout.BikeGauge.ActiveInHierarchy, "No gauge by the bike inside the zone.");
        Assert.Equal(gauge.FillAmount, readout.BikeGaugeFill!.FillAmount, 0.001f);

        run.Host.RunUntil(() => run.Controller.MissionOver, 2f, "the arrest");
        Assert.Equal(ArrestRing.SegmentCount, ring.LitSegments);
    }
}
