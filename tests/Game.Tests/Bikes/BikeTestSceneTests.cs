/*
 * Loads the bike test scene with a chosen bike equipped and checks that the camera, the map and
 * the skid marks all follow that bike while another stays parked. The choice is written to the
 * preferences before the scene is built, and one short ride then shows that only the equipped bike
 * answers the keys.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class BikeTestSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_test_ground_rides_the_equipped_bike_with_camera_map_and_marks(int equipped)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.VehicleSelected, equipped);
        // The equipped index is also marked under its own bike key, so the selection does not rest
        // on the selected value alone.
        prefs.SetInt(GameConstants.BikeKey(equipped), 1);
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs));
        host.Runtime.Scenes.Replace(BikeTestScene.Name, BikeTestScene.Build);
        host.LoadScene(BikeTestScene.Name);

        var ridden = host.FindRequired("Bike" + equipped).GetComponent<BikeController>()!;
        // Picks a bike that is certainly not the equipped one: Bike1 when 0 is equipped, otherwise
        // Bike0.
        var parked = host.FindRequired(equipped == 0 ? "Bike1" : "Bike0").GetComponent<BikeController>()!;
        Assert.True(ridden.PlayerControlled);
        Assert.False(parked.PlayerControlled);
        Assert.Same(ridden.Transform, host.Get<ChaseCamera>().Target);
        Assert.Same(ridden.Transform, host.Get<MiniMap>().Target);
        Assert.Same(ridden, host.Get<SkidMarks>().Target);

        host.HoldKey(Key.W);
        host.RunFor(2f);
        host.ReleaseKey(Key.W);
        Assert.True(ridden.Speed > 5f);
        Assert.Equal(0f, parked.Speed, 0.01f);
        // A warning anywhere in the build or the ride fails the test, even if the bikes behave.
        Assert.DoesNotContain(host.LogEntries, e => e.Level >= LogLevel.Warning);
    }
}
