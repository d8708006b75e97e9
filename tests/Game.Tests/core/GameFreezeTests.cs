/*
 * Checks the one object per runtime that stops game time while anyone holds it. Holds are named by
 * reason: time scale is 0 while at least one is held and returns to 1 when the last goes. Holds
 * end by release, by releasing all, or by a scene load, which drops those of the outgoing scene
 * but keeps those of popups that outlast it. Two events report the changes, one for the frozen
 * state and one for each single hold.
 */
using CityPatrol.Engine.Hosting;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public class GameFreezeTests
{
    [Fact]
    public void One_owner_per_runtime_created_on_first_use()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        // Nothing is registered until the first request, which creates the owner and leaves it as
        // a service for later lookups.
        Assert.Null(a.Runtime.TryGetService<GameFreeze>());
        var freeze = GameFreeze.Of(a.Runtime);
        Assert.Same(freeze, GameFreeze.Of(a.Runtime));
        Assert.Same(freeze, a.Runtime.TryGetService<GameFreeze>());
        Assert.NotSame(freeze, GameFreeze.Of(b.Runtime));
    }

    [Fact]
    public void Time_runs_again_only_when_the_last_hold_goes_and_repeats_change_nothing()
    {
        var host = new HeadlessHost();
        var freeze = GameFreeze.Of(host.Runtime);
        var changes = new List<bool>();
        freeze.FrozenChanged += changes.Add;

        // Holding is by name and not by count: the second Pause adds nothing, so one release is
        // enough to undo both.
        freeze.Hold(FreezeReasons.Pause);
        freeze.Hold(FreezeReasons.Pause);
        freeze.Hold(FreezeReasons.FullScreenAd);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);

        // The ad closing must not resume a paused game.
        freeze.Release(FreezeReasons.FullScreenAd);
        freeze.Release(FreezeReasons.FullScreenAd);
        Assert.True(freeze.IsFrozen);
        Assert.True(freeze.IsHeld(FreezeReasons.Pause));
        Assert.False(freeze.IsHeld(FreezeReasons.FullScreenAd));
        Assert.Equal(0f, host.Runtime.Time.TimeScale);

        // A single release undoes a repeated hold.
        freeze.Release(FreezeReasons.Pause);
        Assert.False(freeze.IsFrozen);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        // Three holds and three releases give just two notices, one when time stops and one when
        // it runs again.
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Each_hold_that_comes_or_goes_is_told_once_however_it_goes()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => { });
        host.Runtime.Scenes.Register("B", _ => { });
        host.LoadScene("A");
        var freeze = GameFreeze.Of(host.Runtime);
        var changes = new List<string>();
        // Writes each notice as a sign and the reason, so the order of comings and goings can be
        // compared as one list.
        freeze.HoldChanged += (reason, held) => changes.Add((held ? "+" : "-") + reason);

        freeze.Hold(FreezeReasons.Pause);
        freeze.Hold(FreezeReasons.Pause);
        freeze.Release(FreezeReasons.Pause);
        freeze.Release(FreezeReasons.Pause);
        freeze.Hold(FreezeReasons.Result);
        freeze.Hold(FreezeReasons.QuitPrompt);
        freeze.Hold(FreezeReasons.Pause);

        // A load drops the outgoing scene's holds (the quit prompt's stays); a release of all drops the rest.
        host.LoadScene("B");
        freeze.ReleaseAll();

        // The repeated hold and the repeated release of Pause leave no trace. The load then drops
        // Result and Pause, in the order they were taken, and the quit prompt goes last with the
        // release of all.
        Assert.Equal(["+Pause", "-Pause", "+Result", "+QuitPrompt", "+Pause", "-Result", "-Pause", "-QuitPrompt"], changes);
    }

    [Fact]
    public void Game_time_stands_still_while_held()
    {
        var host = new HeadlessHost();
        var freeze = GameFreeze.Of(host.Runtime);
        host.RunFor(1f);
        var before = host.Runtime.Time.TotalTime;
        freeze.Hold(FreezeReasons.Result);
        host.RunFor(1f);
        // Exact equality is right here, since a frozen frame must add nothing at all.
        Assert.Equal(before, host.Runtime.Time.TotalTime);
        freeze.ReleaseAll();
        host.RunFor(1f);
        // Only the second after the release counts. The margin allows for a second made up of
        // whole frames.
        Assert.InRange(host.Runtime.Time.TotalTime - before, 0.99, 1.01);
    }

    [Fact]
    public void Release_all_drops_every_hold()
    {
        var host = new HeadlessHost();
        var freeze = GameFreeze.Of(host.Runtime);
        freeze.Hold(FreezeReasons.Pause);
        freeze.Hold(FreezeReasons.QuitPrompt);
        freeze.ReleaseAll();
        Assert.False(freeze.IsFrozen);
        Assert.Empty(freeze.Holds);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Each row gives the holds taken, those left after the load and the resulting time scale. One
    /// surviving hold, such as the quit prompt's, is enough to keep it at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { FreezeReasons.Pause, FreezeReasons.Result }, new string[0], 1f)]
    [InlineData(new[] { FreezeReasons.Pause, FreezeReasons.QuitPrompt }, new[] { FreezeReasons.QuitPrompt }, 0f)]
    [InlineData(new[] { FreezeReasons.Result, FreezeReasons.FullScreenAd }, new[] { FreezeReasons.FullScreenAd }, 0f)]
    public void A_scene_load_drops_the_holds_of_the_outgoing_scene_and_keeps_those_of_lasting_popups(
        string[] held, string[] kept, float scaleAfter)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => { });
        host.Runtime.Scenes.Register("B", _ => { });
        host.Runtime.Scenes.Load("A");
        host.Step();
        // Taken after scene A is up, so the holds belong to the scene that is about to be left.
        var freeze = GameFreeze.Of(host.Runtime);
        foreach (var reason in held)
        {
            freeze.Hold(reason);
        }

        host.Runtime.Scenes.Load("B");
        host.Step();
        Assert.Equal(kept, freeze.Holds);
        Assert.Equal(scaleAfter, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_hold_taken_while_the_new_scene_builds_stays()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => { });
        // The hold is taken inside the builder of scene B, so the old holds must be dropped before
        // the new scene is built, or this one would go with them.
        host.Runtime.Scenes.Register("B", ctx => GameFreeze.Of(ctx.Runtime).Hold(FreezeReasons.Result));
        host.Runtime.Scenes.Load("A");
        host.Step();
        GameFreeze.Of(host.Runtime).Hold(FreezeReasons.Pause);
        host.Runtime.Scenes.Load("B");
        host.Step();
        // Pause came from scene A and is gone; only the new scene's own hold is left.
        Assert.Equal([FreezeReasons.Result], GameFreeze.Of(host.Runtime).Holds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void A_hold_needs_a_reason(string? reason)
    {
        var freeze = GameFreeze.Of(new HeadlessHost().Runtime);
        // Any argument exception will do, because null and blank text may be refused with
        // different types.
        Assert.ThrowsAny<ArgumentException>(() => freeze.Hold(reason!));
        Assert.ThrowsAny<ArgumentException>(() => freeze.Release(reason!));
        // The refused calls must leave nothing behind, or time would stand still with no reason to
        // release.
        Assert.False(freeze.IsFrozen);
    }
}
