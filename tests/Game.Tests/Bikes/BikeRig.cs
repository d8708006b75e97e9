using System.Numerics;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Tests.Bikes;

/// <summary>
/// A headless game on a flat test ground (a static slab whose top is at y = 0) with one bike at the origin
/// facing -Z; tests add walls and the like through <c>extra</c>.
/// </summary>
internal sealed class BikeRig
{
    public const string SceneName = "BikeTestGround";

    private BikeRig(HeadlessHost host, MemoryPreferences preferences, NullAudioBackend audio)
    {
        Host = host;
        Preferences = preferences;
        Audio = audio;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Preferences { get; }

    public NullAudioBackend Audio { get; }

    public GameObject Bike { get; private set; } = null!;

    public BikeController Controller => Bike.GetComponent<BikeController>()!;

    public PoliceBike Parts => Bike.GetComponent<PoliceBike>()!;

    public PoliceLights Lights => Parts.Lights!;

    public static BikeRig Start(int bikeIndex = 0, Action<SceneContext, GameObject>? extra = null, MemoryPreferences? preferences = null)
    {
        var prefs = preferences ?? new MemoryPreferences();
        var audio = new NullAudioBackend();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs, audio: audio));

        var rig = new BikeRig(host, prefs, audio);
        host.Runtime.Scenes.Register(SceneName, ctx =>
        {
            AddGround(ctx);
            rig.Bike = BikeFactory.Create(ctx.Runtime, bikeIndex);
            extra?.Invoke(ctx, rig.Bike);
        });
        host.LoadScene(SceneName);
        return rig;
    }

    /// <summary>The rig with a main camera chasing bike <paramref name="bikeIndex"/>, its first frame run.</summary>
    public static (BikeRig Rig, ChaseCamera Chase) WithChaseCamera(int bikeIndex = 0, Action<SceneContext>? extra = null)
    {
        ChaseCamera? chase = null;
        var rig = Start(bikeIndex, (ctx, bike) =>
        {
            var camera = ctx.Create("Main Camera");
            camera.AddComponent<Camera>();
            chase = camera.AddComponent<ChaseCamera>();
            chase.FollowEquipped([bike], 0);
            extra?.Invoke(ctx);
        });
        rig.Host.Step();
        return (rig, chase!);
    }

    public static GameObject AddGround(SceneContext ctx)
    {
        var ground = ctx.Create("Ground");
        ground.IsStatic = true;
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        return ground;
    }

    /// <summary>A static box collider (a wall, a building) centred at <paramref name="centre"/>.</summary>
    public static GameObject AddBlock(SceneContext ctx, string name, Vector3 centre, Vector3 size)
    {
        var block = ctx.Create(name);
        block.IsStatic = true;
        block.Transform.LocalPosition = centre;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>Holds a key for that many seconds, then lets it go.</summary>
    public void Hold(Engine.Input.Key key, float seconds)
    {
        Host.HoldKey(key);
        Host.RunFor(seconds);
        Host.ReleaseKey(key);
    }

    /// <summary>Full throttle until the bike does <paramref name="speed"/> m/s, then off the throttle.</summary>
    public void RideUpTo(float speed, float limitSeconds = 20f)
    {
        Host.HoldKey(Engine.Input.Key.W);
        Host.RunUntil(() => Controller.Speed >= speed, limitSeconds, $"Reaching {speed} m/s");
        Host.ReleaseKey(Engine.Input.Key.W);
    }

    public float Heading => Controller.Heading;

    public Vector3 Position => Bike.Transform.Position;
}
