using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Engine.Core;
using CityPatrol.Game.Scenes;
using CityPatrol.Game.Tests.Scenes;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>What a rider sees of the chase in the real mission scene: the card, the marker, the distance, the ring and the gauges.</summary>
public sealed class ChaseReadabilityTests : FreshGameState
{
    private static UiSystem Ui(MissionRun run) => run.Host.Runtime.GetService<UiSystem>();

    private static MissionRun Started(out ControlsHelp help)
    {
        var run = MissionRun.Start(level: 0, withBot: false);
        help = run.Host.Get<ControlsHelp>();
        run.Host.RunFor(0.5f);
        return run;
    }

    [Fact]
    public void The_reset_hint_counts_only_ride_time_and_comes_whatever_keys_are_held()
    {
        var run = Started(out _);
        var hint = run.Host.FindRequired("ResetHint");

        // Reading the briefing is not ride time: right after it nothing is stuck yet.
        run.Host.RunFor(3f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(BikeReset.StuckSeconds - 0.5f);
        Assert.False(hint.ActiveSelf, "The hint came before two seconds of riding.");

        // Standing at the start with nothing held for longer than the stuck time: the bike has got nowhere.
        run.Host.RunFor(0.7f);
        Assert.True(hint.ActiveSelf, "No hint for a bike that stood still for longer than the stuck time.");

        // Riding off takes it away; holding the throttle against nothing does not bring it back.
        run.Host.HoldKey(Key.W);
        run.Host.RunFor(1f);
        Assert.False(hint.ActiveSelf, "The hint stayed while the bike rode off.");
    }

    /// <summary>The bike is moved across the road from the start, to one side and the other, so that one of the two cases has the other lane nearest.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_reset_in_the_city_faces_the_bike_along_a_lane_towards_the_offender(float side)
    {
        var run = Started(out _);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(0.5f);
        var reset = run.Bike.GetComponent<BikeReset>()!;
        var offender = run.Controller.missionManager!.missions[run.Controller.MissionTypeNumber].agent!;
        var bike = run.Bike.Transform;
        var across = Vector3.Cross(bike.Forward, Vector3.UnitY);
        run.Bike.PlaceAt(bike.Position + (across * (4.5f * side)), bike.Rotation);
        run.Host.RunFor(0.2f);

        // Stuck on purpose (the handbrake keeps the bike where it is), then reset.
        run.Host.HoldKey(Key.Space);
        run.Host.RunUntil(() => reset.CanReset, 4f, "the bike counting as stuck");
        run.Host.TapKey(Key.R);
        run.Host.ReleaseKey(Key.Space);
        run.Host.RunUntil(() => reset.Resets == 1, 1f, "the bike put on a lane");

        var forward = run.Bike.Transform.Forward;
        var towards = offender.Position - run.Bike.Transform.Position;
        forward.Y = 0f;
        towards.Y = 0f;
        Assert.True(Vector3.Dot(forward, towards) > 0f, $"Facing {forward} with the offender at {towards} from the bike.");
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
        Assert.True(help.Seen);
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

    /// <summary>
    /// The fixed parts of the heads-up display, the controls card and the reset hint, all up at once, never
    /// overlap at the common window sizes. (The offender marker and the gauge by the bike follow the world and
    /// are drawn over the view on purpose.)
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 768f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1366f, 768f)]
    public void No_two_interface_elements_overlap_during_the_chase(float width, float height)
    {
        var run = Started(out var help);
        run.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new Vector2(width, height);
        run.Host.PressButton("BriefingPopup/Window/OK");

        // Stuck for over two seconds and trying to ride (the handbrake held, which keeps the bike where it is)
        // brings the reset hint; the key comes while the card is up, which sends the card away, so it comes back.
        run.Host.HoldKey(Key.Space);
        run.Host.RunFor(BikeReset.StuckSeconds + 0.2f);
        help.Show();
        run.Host.Step();
        Assert.True(help.IsShowing);
        Assert.Equal("Stuck? Press R to get back on the road", run.Host.FindRequired("ResetHint").GetComponent<Text>()!.Value);
        var map = run.Host.Get<MiniMap>();
        var elements = new (string Name, GameObject Element)[]
        {
            ("clock", run.Host.FindRequired("TimeBox")),
            ("distance", run.Host.FindRequired(ChaseReadout.DistanceBoxName)),
            ("gauge", run.Host.FindRequired("ArrestGaugeBox")),
            ("pause button", run.Host.FindRequired("PauseButton")),
            ("challan button", run.Host.FindRequired("ChallanButton")),
            ("speed", run.Host.FindRequired("SpeedBox")),
            ("mini-map", map.Display!.Transform.Children[0].GameObject),
            ("controls card", help.Panel!),
            ("reset hint", run.Host.FindRequired("ResetHint")),
        };

        foreach (var (name, element) in elements)
        {
            Assert.True(DrawOrder.IsDrawn(Ui(run), element), $"The {name} is not up.");
            Assert.False(RectTransform.Of(element).ScreenRect.IsEmpty, $"The {name} has no size.");
            var rect = RectTransform.Of(element).ScreenRect;
            Assert.True(rect.Left >= 0f && rect.Top >= 0f && rect.Right <= width && rect.Bottom <= height, $"The {name} ({rect}) is off a {width}x{height} window.");
        }

        for (var i = 0; i < elements.Length; i++)
        {
            for (var j = i + 1; j < elements.Length; j++)
            {
                var a = RectTransform.Of(elements[i].Element).ScreenRect;
                var b = RectTransform.Of(elements[j].Element).ScreenRect;
                Assert.True(a.Intersect(b).IsEmpty, $"At {width}x{height} the {elements[i].Name} ({a}) overlaps the {elements[j].Name} ({b}).");
            }
        }
    }

    /// <summary>
    /// Wherever the offender is round the bike, near or far, in view or behind, its marker is never drawn over
    /// the clock, the distance, the mini-map or the controls card.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1024f, 768f)]
    public void The_offender_marker_is_never_drawn_over_the_clock_the_map_or_the_card(float width, float height)
    {
        var run = Started(out var help);
        run.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new Vector2(width, height);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(0.3f);
        help.Show();
        var readout = run.Host.Get<ChaseReadout>();
        var offender = run.Controller.missionManager!.missions[run.Controller.MissionTypeNumber].agent!;
        var map = run.Host.Get<MiniMap>();
        var covered = new (string Name, GameObject Element)[]
        {
            ("clock", run.Host.FindRequired("TimeBox")),
            ("distance", run.Host.FindRequired(ChaseReadout.DistanceBoxName)),
            ("mini-map", map.Frame!),
            ("controls card", help.Panel!),
        };

        var bike = run.Bike.Transform;
        var seenOnEdge = 0;
        foreach (var metres in new[] { 8f, 30f, 120f })
        {
            for (var step = 0; step < 48; step++)
            {
                var angle = step * MathF.Tau / 48f;
                offender.Position = bike.Position + new Vector3(MathF.Sin(angle) * metres, 0f, MathF.Cos(angle) * metres);
                run.Host.Step();
                Assert.True(help.IsShowing, "The card went during the sweep.");
                var marker = RectTransform.Of(readout.Marker!.GameObject).ScreenRect;
                seenOnEdge += readout.MarkerOnEdge ? 1 : 0;
                foreach (var (name, element) in covered)
                {
                    var rect = RectTransform.Of(element).ScreenRect;
                    Assert.True(marker.Intersect(rect).IsEmpty, $"At {width}x{height}, the offender {metres} m away at {MathUtil.ToDegrees(angle):F0} degrees: the marker ({marker}) lies over the {name} ({rect}).");
                }
            }
        }

        Assert.True(seenOnEdge > 20, $"Only {seenOnEdge} of the places put the marker on the screen's edge.");
    }

    public static TheoryData<float, float, bool> BannerCases()
    {
        var cases = new TheoryData<float, float, bool>();
        foreach (var (width, height) in new[] { (1280f, 720f), (1024f, 768f), (1920f, 1080f), (1366f, 768f) })
        {
            cases.Add(width, height, true);
            cases.Add(width, height, false);
        }

        return cases;
    }

    /// <summary>
    /// The large banner that comes with the pause popup and the results lies over no part of the heads-up display
    /// still shown, and while paused the time left is readable on the popup. (True paused: the pause popup; false:
    /// the mission lost.)
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerCases))]
    public void With_the_banner_shown_no_interface_element_lies_under_it(float width, float height, bool paused)
    {
        var run = Started(out _);
        run.Host.Runtime.TryGetService<UiSystem>()!.ScreenSize = new Vector2(width, height);
        run.Host.PressButton("BriefingPopup/Window/OK");
        run.Host.RunFor(1.5f);
        var hud = run.Host.Get<GamePlayHud>();
        if (paused)
        {
            run.Host.TapKey(Key.P);
        }
        else
        {
            run.Controller.LevelFailed();
        }

        // The interstitial that comes first is closed; the banner stays.
        run.Host.RunUntil(() => run.Host.Find(AdPlugin.AdOverlay.CloseButtonName) is not null, 10f, "the ad's close button");
        run.Host.PressButton(AdPlugin.AdOverlay.CloseButtonName);
        run.Host.RunUntil(() => run.Ads.IsBannerShown(AdPlugin.AdSlot.Large), 5f, "the large banner");
        run.Host.Step();
        var banner = RectTransform.Of(run.Host.FindRequired(AdPlugin.AdOverlay.LargeBannerSlotName)).ScreenRect;
        var map = run.Host.Get<MiniMap>();
        var elements = new (string Name, GameObject Element)[]
        {
            ("clock", run.Host.FindRequired("TimeBox")),
            ("distance", run.Host.FindRequired(ChaseReadout.DistanceBoxName)),
            ("gauge", run.Host.FindRequired("ArrestGaugeBox")),
            ("pause button", run.Host.FindRequired("PauseButton")),
            ("challan button", run.Host.FindRequired("ChallanButton")),
            ("speed", run.Host.FindRequired("SpeedBox")),
            ("mini-map", map.Display!.Transform.Children[0].GameObject),
        };

        foreach (var (name, element) in elements)
        {
            var rect = RectTransform.Of(element).ScreenRect;
            Assert.False(DrawOrder.IsDrawn(Ui(run), element) && !rect.Intersect(banner).IsEmpty, $"At {width}x{height} the banner ({banner}) lies over the {name} ({rect}).");
        }

        if (paused)
        {
            var copy = run.Host.FindRequired("PauseTimeText");
            Assert.True(copy.ActiveInHierarchy, "The pause popup shows no time.");
            Assert.True(RectTransform.Of(copy).ScreenRect.Intersect(banner).IsEmpty, "The banner lies over the pause popup's time.");
            Assert.StartsWith("Time : ", copy.GetComponent<Text>()!.Value, StringComparison.Ordinal);
            Assert.Equal(run.Controller.timeText!.Value, copy.GetComponent<Text>()!.Value);

            // Resumed, the banner goes and the clock is back where it was.
            run.Host.PressButton("PausePopup/Window/Resume");
            run.Host.RunFor(0.5f);
            Assert.False(run.Ads.IsBannerShown(AdPlugin.AdSlot.Large));
            Assert.True(DrawOrder.IsDrawn(Ui(run), run.Host.FindRequired("TimeBox")), "The clock did not come back after the banner went.");
            Assert.True(DrawOrder.IsDrawn(Ui(run), run.Host.FindRequired(ChaseReadout.DistanceBoxName)), "The distance did not come back after the banner went.");
        }
    }

    [Fact]
    public void A_pause_during_the_briefing_brings_the_clock_and_the_map_back_under_the_briefings_shade()
    {
        var run = Started(out _);
        var ui = run.Host.Runtime.TryGetService<UiSystem>()!;
        var clock = run.Host.FindRequired("TimeBox");
        var shade = run.Host.FindRequired("BriefingPopup");
        Assert.True(DrawOrder.First(ui, clock) < DrawOrder.First(ui, shade), "The briefing came up under the clock.");

        run.Host.TapKey(Key.P);
        run.Host.RunUntil(() => run.Host.Find(AdPlugin.AdOverlay.CloseButtonName) is not null, 10f, "the ad's close button");
        run.Host.PressButton(AdPlugin.AdOverlay.CloseButtonName);
        run.Host.RunUntil(() => run.Ads.IsBannerShown(AdPlugin.AdSlot.Large), 5f, "the large banner");
        run.Host.Step();
        Assert.False(DrawOrder.IsDrawn(Ui(run), clock), "The clock stayed under the banner.");

        run.Host.PressButton("PausePopup/Window/Resume");
        run.Host.RunFor(0.5f);
        Assert.True(run.Host.FindRequired("BriefingPopup/Window").ActiveInHierarchy);
        Assert.True(DrawOrder.IsDrawn(Ui(run), clock), "The clock did not come back after the banner went.");
        Assert.True(DrawOrder.First(ui, clock) < DrawOrder.First(ui, shade), "The clock came back over the briefing's shade.");

        // The mini-map comes up with the resume; it too lies under the shade.
        var map = run.Host.Get<MiniMap>().Display!;
        Assert.True(DrawOrder.IsDrawn(Ui(run), map), "No mini-map after the resume.");
        Assert.True(DrawOrder.First(ui, map) < DrawOrder.First(ui, shade), "The mini-map came up over the briefing's shade.");
    }
}
