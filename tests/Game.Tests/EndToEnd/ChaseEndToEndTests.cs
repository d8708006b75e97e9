/*
 * Plays the chase scene from load to arrest with a RidingBot at the controls, once with the
 * default keys and once with the riding keys moved. Bindings and bot are set up before the scene
 * loads, then the host runs until the director reports the arrest and the end state is checked.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.EndToEnd;

public sealed class ChaseEndToEndTests : FreshGameState
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the riding keys moved elsewhere: the rider presses the keys as bound now
    public void A_rider_on_the_keys_catches_the_offender_in_the_chase_scene(bool rebound)
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs));
        if (rebound)
        {
            var bindings = host.Runtime.Input.Bindings;
            foreach (var (action, key) in new[] { (GameActions.Throttle, Key.I), (GameActions.Brake, Key.K), (GameActions.SteerLeft, Key.J), (GameActions.SteerRight, Key.L) })
            {
                Assert.True(bindings.TryBindKey(action, 0, key, out _), $"{key} could not be bound to {action}");
                // Slot 0 now holds the new key; emptying slot 1 leaves no second key that could
                // still drive the action.
                bindings.ClearKey(action, 1);
            }
        }

        var holder = host.Runtime.CreateObject("RidingBot");
        // The bot is created before the scene, so without this the load would remove it.
        host.Runtime.KeepAcrossLoads(holder);
        var bot = holder.AddComponent<RidingBot>();
        host.LoadScene(ChaseScene.Name);

        var director = host.Get<ChaseDirector>();
        host.RunUntil(() => director.Arrested, 180f, "the arrest");
        // One more frame lets components that react to the arrest update before they are read.
        host.Step();

        Assert.Equal(1f, director.Gauge!.FillAmount);
        Assert.True(director.Banner!.ActiveSelf);
        Assert.False(director.Lights!.activeLight);
        // The chase is on its own: no mission, so nothing is paid or opened.
        Assert.Equal(0, prefs.GetInt(GameConstants.Coins));
        Assert.Equal(RidingBotPhase.Finished, bot.Phase);
    }
}
