/*
 * Sets up a free chase and then runs it through ChaseDirector. Build makes the city first, because
 * the traffic, the offender set-ups, the start pose and the map all take its layout, and then
 * hands the finished pieces to the director's public fields. The director's Start switches on the
 * first mission's objects and gives the arrest zone and the readout the same gauge image. Its
 * Update polls the zone's isBusted flag and changes the display over once, when the arrest comes.
 * Mission, with its MissionObject, agent and bustedObject, must be set before the director starts.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// A chase to try the riding and the arrest without a mission around it: the city, bike 0 at a start point,
/// one offender already driving its loop, and the arrest gauge on screen.
/// </summary>
public static class ChaseScene
{
    public const string Name = GameConstants.ChaseScene;

    public static void Build(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        CityLighting.Apply(ctx);
        var layout = CityGenerator.Build(ctx, CityOptions.For(ctx.Runtime));
        var start = layout.SpawnPoints[0];
        // The traffic is told to keep clear of the very pose the bike is put at below.
        TrafficSpawner.Spawn(ctx, layout, layout.Options.TrafficCars, keepClear: start.Position);

        var missions = ctx.Create("Missions").AddComponent<MissionManager>();
        missions.missions = OffenderSetups.Build(ctx, layout);

        var bike = BikeFactory.Create(rt, 0, start.Position, 0f);
        // The bike takes the start point's whole rotation, replacing the heading it was created
        // with.
        bike.Transform.Rotation = start.Rotation;
        bike.GetComponent<BikeController>()!.Streets = layout;
        var parts = bike.GetComponent<PoliceBike>()!;

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarPlane = 700f;
        camera.Background = CityLighting.Sky;
        CityLayers.SetUpRideView(camera);
        cameraObject.AddComponent<ChaseCamera>().Target = bike.Transform;
        ctx.Create("SkidMarks").AddComponent<SkidMarks>().Follow(bike);
        var map = MiniMap.Create(rt, UiAnchor.BottomLeft, 210f);
        map.Target = bike.Transform;
        map.ShowCityFromPicture(layout);

        var canvas = UiBuilder.CreateCanvas(rt, "Hud", CanvasLayers.Display).GameObject;
        var gauge = ArrestGauge.Create(canvas);
        var banner = UiBuilder.CreateText(canvas, "ArrestedBanner", "ARRESTED!", UiAnchor.Center, new Vector2(600, 90), 64f, Popup.TitleColor, offset: new Vector2(0, 120));
        // The banner has to start switched off: the director takes an inactive banner to mean that
        // the arrest has not been shown yet.
        banner.GameObject.SetActive(false);

        var director = ctx.Create("ChaseDirector").AddComponent<ChaseDirector>();
        // Only the first set-up is played here, so OffenderSetups must give at least one.
        director.Mission = missions.missions[0];
        director.Gauge = gauge;
        director.Banner = banner.GameObject;
        director.Lights = parts.Lights;
        director.Arrow = parts.GuideArrow;
        director.Map = map;
        director.Bike = bike;
        // Create leaves the readout hidden and without targets; the director's Start supplies the
        // camera, bike, offender, zone and gauge.
        director.Readout = ChaseReadout.Create(canvas);
        director.Camera = camera;
        ControlsHelp.Create(rt);
    }
}

/// <summary>Starts the chase scene's offender at once and shows the arrest when its zone reports it.</summary>
public sealed class ChaseDirector : Component
{
    public Missions? Mission;
    public Image? Gauge;
    public GameObject? Banner;
    public PoliceLights? Lights;
    public GameObject? Arrow;
    public MiniMap? Map;
    public GameObject? Bike;
    public ChaseReadout? Readout;
    public Camera? Camera;

    /// <summary>The offender has been arrested.</summary>
    public bool Arrested => Mission?.bustedObject is { isBusted: true };

    protected override void Start()
    {
        var m = Mission!;
        m.MissionObject!.SetActive(true);
        m.agent!.GameObject.SetActive(true);
        m.bustedObject!.GameObject.SetActive(true);
        // The zone fills this image, and the readout gets the same one below, so the gauge over
        // the bike copies the fill of the gauge on screen.
        m.bustedObject.bustedFill = Gauge;
        Map?.SetOffender(m.agent);
        if (Lights is not null)
        {
            Lights.activeLight = true;
        }

        Arrow?.SetActive(true);
        if (Readout is not null)
        {
            Readout.Camera = Camera;
            Readout.Bike = Bike?.Transform;
            Readout.Offender = m.agent;
            Readout.Zone = m.bustedObject;
            Readout.Gauge = Gauge;
        }
    }

    protected override void Update()
    {
        var m = Mission!;
        Arrow?.Transform.LookAt(m.agent!);
        // The banner is also the latch: once shown, its ActiveSelf is true and this branch is
        // skipped in later frames, although isBusted stays readable through Arrested.
        if (m.bustedObject!.isBusted && Banner is { ActiveSelf: false })
        {
            Banner.SetActive(true);
            Arrow?.SetActive(false);
            if (Readout is not null)
            {
                // With no offender the readout's LateUpdate takes its early exit, which hides the
                // marker, the distance and the bike gauge together.
                Readout.Offender = null;
            }

            if (Lights is not null)
            {
                Lights.activeLight = false;
            }
        }
    }
}
