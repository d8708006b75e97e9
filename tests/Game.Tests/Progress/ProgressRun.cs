using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Tests.Mission;

namespace CityPatrol.Game.Tests.Progress;

/// <summary>
/// Missions of the bare mission scene played on a store the test owns, one scene load (one run of the game) per
/// mission: Go! is pressed, the ride lasts as long as asked, and the offender is arrested or the clock runs out.
/// </summary>
internal static class ProgressRun
{
    // Level 0 is long enough for wins with 100 and 120 s left; the rest run out in 20 s. Levels 6 and 7 are
    // after the challan panel's six.
    public const string Table = """
        { "_LevelsData": { "_Levels": [
          { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "Long.", "time": 150 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "One.", "time": 20 },
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Two.", "time": 20 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "Three.", "time": 20 },
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Four.", "time": 20 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "Five.", "time": 20 },
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Six.", "time": 20 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "Seven.", "time": 20 }
        ] } }
        """;

    /// <summary>The scene of <paramref name="level"/> on <paramref name="store"/>, past its briefing.</summary>
    public static HeadlessHost Start(IPreferences store, int level)
    {
        GameConstants.ResetProcessState();
        GameConstants.levelSelected = level;
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(store, analytics: new MemoryAnalytics()));
        host.Runtime.Scenes.Replace(GameConstants.GamePlayScene, ctx =>
        {
            MissionControllerFixture.Build(ctx.Runtime, Table, "0 / 0");
            // Objects of a scene being built are not active yet.
            ctx.Runtime.FindObjectOfType<LogicController>(includeInactive: true)!.GameObject.AddComponent<RideOdometer>();
        });
        host.LoadScene(GameConstants.GamePlayScene);
        host.Step();
        host.RunFor(0.5f);
        host.PressButton("Briefing/Window/OK");
        return host;
    }

    /// <summary>
    /// Plays one mission: a win after <paramref name="rideSeconds"/> of riding, each frame moving the bike
    /// <paramref name="metresPerFrame"/> along x, or (null) a loss when the clock runs out.
    /// </summary>
    public static LogicController Play(IPreferences store, int level, float? rideSeconds, float metresPerFrame = 0f)
    {
        var host = Start(store, level);
        var controller = host.Get<LogicController>();
        if (rideSeconds is { } seconds)
        {
            var frames = (int)MathF.Round(seconds * 60f);
            var bike = controller.bikeManager!.Bikes[controller.selectedBike].BikeGO!.Transform;
            for (var i = 0; i < frames; i++)
            {
                bike.Position += new Vector3(metresPerFrame, 0f, 0f);
                host.Step();
            }

            host.Get<MissionManager>().missions[controller.MissionTypeNumber].bustedObject!.isBusted = true;
            host.Step();
        }
        else
        {
            host.RunUntil(() => controller.MissionOver, limitSeconds: 200);
        }

        Assert.True(controller.MissionOver);
        return controller;
    }
}
