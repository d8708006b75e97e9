/*
 * Pins what happens when tweens and sequences end: by finishing, by Kill, by Kill(complete: true),
 * or by KillAll on the runner. Many tests end a tween from inside a completion callback, while the
 * runner is still in the middle of an update, since that is where double callbacks and late writes
 * would appear. Probe values and write counts show what reached the target, and counters or logs
 * show how often the callbacks ran. IsActive and IsComplete are separate: a killed tween is
 * neither, a finished one is complete only.
 */
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Engine.Tests.Tweens;

public class TweenLifecycleTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void Kill_freezes_the_target_and_skips_the_callback()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var calls = 0;
        var tween = Linear(runner, probe, 10f, 1f).OnComplete(() => calls++);
        runner.Update(0.5f, 0f);

        tween.Kill();
        // Taken after the kill, so any later write shows up even if it repeats the same value.
        int writes = probe.Writes;
        Frames.Scaled(runner, 2f);

        Assert.Equal(5f, probe.Value, Tolerance);
        Assert.Equal(writes, probe.Writes);
        Assert.False(tween.IsActive);
        // A plain kill is not a finish: the value stays at 10 * 0.5 = 5 and the tween never
        // reports completion.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, calls);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_once()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var calls = 0;
        // The 5 s delay means the kill arrives before the tween has started, so the jump must
        // cover the delay as well as the play time.
        var tween = Linear(runner, probe, 10f, 1f).SetDelay(5f).OnComplete(() => calls++);
        runner.Update(0.5f, 0f);

        tween.Kill(complete: true);
        // The second kill finds a finished tween and must do nothing, or the callback would run
        // twice.
        tween.Kill(complete: true);
        Frames.Scaled(runner, 10f);

        Assert.Equal(10f, probe.Value);
        Assert.Equal(1, calls);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Elapsed counts play time only: it equals the 1 s duration and leaves out the delay.
        Assert.Equal(1f, tween.Elapsed);
    }

    [Fact]
    public void Kill_with_complete_on_an_unstarted_sequence_plays_it_all_to_the_end()
    {
        var runner = new TweenRunner();
        var a = new Probe<float>(0f);
        var b = new Probe<float>(0f);
        var log = new List<string>();
        // Kept in a variable so its delay can be changed once it is in the sequence.
        var last = Linear(runner, b, 8f, 1f);
        var sequence = runner.CreateSequence()
            .Append(Linear(runner, a, 4f, 1f))
            .AppendCallback(() => log.Add("callback"))
            .Append(last)
            .OnComplete(() => log.Add("sequence"));

        // Lengthens the sequence after the item was placed; the jump must still reach the end.
        last.SetDelay(2f);

        // No update has run yet. The items end at 1 + 2 + 1 = 4 s, not at the 2 s known when they
        // were placed, and a jump to 2 s would leave b at 0.
        sequence.Kill(complete: true);

        Assert.Equal(4f, a.Value);
        Assert.Equal(8f, b.Value);
        // Callbacks inside the sequence are run by the jump, not skipped, and still come before
        // the sequence's own completion.
        Assert.Equal(["callback", "sequence"], log);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_items()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var item = Linear(runner, probe, 1f, 1f);
        var sequence = runner.CreateSequence().AppendInterval(0.5f).Append(item);
        // The item starts at 0.5 s, so it has played 0.25 s of its 1 s.
        runner.Update(0.75f, 0f);

        sequence.Kill();
        // Enough time to finish the item if it were still alive, or if it had gone back to the
        // runner when its sequence died.
        runner.Update(1f, 0f);

        Assert.False(item.IsActive);
        Assert.False(item.IsComplete);
        Assert.Equal(0.25f, probe.Value, Tolerance);
    }

    [Fact]
    public void Completion_callback_runs_exactly_once_and_sees_the_tween_complete()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var calls = 0;
        var sawComplete = false;
        // Declared first because the callback refers to the tween that the next statement creates.
        // The callback runs only during updates, when the variable is set.
        ValueTween<float>? tween = null;
        tween = Linear(runner, probe, 1f, 0.5f).OnComplete(() =>
        {
            calls++;
            // The end value and both flags must be in place before the callback runs, so that code
            // in it can rely on them.
            sawComplete = tween!.IsComplete && !tween.IsActive && probe.Value == 1f;
            // A kill from inside the tween's own completion callback must not call it again.
            tween.Kill(complete: true);
        });

        Frames.Scaled(runner, 3f);
        tween.Kill(complete: true);

        Assert.Equal(1, calls);
        Assert.True(sawComplete);
    }

    /// <summary>
    /// Tweens are updated in creation order, so the victim is either already moved in the frame
    /// that kills it or still waiting for its turn.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callback_can_kill_a_tween_updated_before_or_after_it(bool victimFirst)
    {
        var runner = new TweenRunner();
        var victimProbe = new Probe<float>(0f);
        var killerProbe = new Probe<float>(0f);
        ValueTween<float> victim;
        ValueTween<float> killer;
        if (victimFirst)
        {
            victim = Linear(runner, victimProbe, 10f, 2f);
            killer = Linear(runner, killerProbe, 1f, 0.5f);
        }
        else
        {
            killer = Linear(runner, killerProbe, 1f, 0.5f);
            victim = Linear(runner, victimProbe, 10f, 2f);
        }

        var victimCalls = 0;
        victim.OnComplete(() => victimCalls++);
        killer.OnComplete(() => victim.Kill());

        Frames.Scaled(runner, 0.5f);
        // Read straight after the kill; the 2 s that follow must not change it.
        float frozen = victimProbe.Value;
        Frames.Scaled(runner, 2f);

        Assert.False(victim.IsActive);
        Assert.Equal(frozen, victimProbe.Value);
        // Updated first, the victim has played the full 0.5 s: 10 * 0.5 / 2 = 2.5. Updated second,
        // it misses the killing frame and stops at 0.25 s of play, which is 1.25.
        Assert.Equal(victimFirst ? 2.5f : 2.5f - 1.25f, frozen, Tolerance);
        Assert.Equal(0, victimCalls);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void Callback_can_complete_another_tween_and_start_a_new_one()
    {
        var runner = new TweenRunner();
        var a = new Probe<float>(0f);
        var b = new Probe<float>(0f);
        var c = new Probe<float>(0f);
        var bCalls = 0;
        ValueTween<float>? started = null;
        // Created before the tween that finishes it, so it has already been advanced in this
        // update when the callback makes it jump to its end.
        var other = Linear(runner, b, 10f, 2f).OnComplete(() => bCalls++);
        Linear(runner, a, 1f, 0.25f).OnComplete(() =>
        {
            other.Kill(complete: true);
            // Adds to the runner while the runner is walking through its tweens.
            started = Linear(runner, c, 1f, 1f);
        });

        runner.Update(0.25f, 0f);

        Assert.Equal(10f, b.Value);
        Assert.Equal(1, bCalls);
        Assert.NotNull(started);

        // The new tween waits for the next update before it moves.
        Assert.Equal(0, c.Writes);
        // The tween started in the callback gets only this step: 0.25 of 1 s. The time of the
        // update that created it is not credited to it.
        runner.Update(0.25f, 0f);
        Assert.Equal(0.25f, c.Value, Tolerance);
        Assert.Equal(1, bCalls);
        // The two finished tweens are gone and only the new one is left.
        Assert.Equal(1, runner.ActiveCount);
    }

    [Fact]
    public void Item_callback_can_kill_its_own_sequence_mid_update()
    {
        var runner = new TweenRunner();
        var first = new Probe<float>(0f);
        var joined = new Probe<float>(0f);
        var sequenceCalls = 0;
        Sequence? sequence = null;
        // The kill comes from the first item, at 0.5 s of a timeline whose remaining parts are due
        // in the same update.
        sequence = runner.CreateSequence()
            .Append(Linear(runner, first, 1f, 0.5f).OnComplete(() => sequence!.Kill()))
            .AppendCallback(() => joined.Set(99f))
            .Append(Linear(runner, joined, 1f, 0.5f))
            .OnComplete(() => sequenceCalls++);

        // The step covers the whole 1 s timeline, so the sequence must notice in mid-walk that it
        // has been killed.
        runner.Update(2f, 0f);

        Assert.Equal(1f, first.Value);
        // The callback and the second item write to the same probe, so a count of zero rules out
        // both.
        Assert.Equal(0, joined.Writes);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, sequenceCalls);
    }

    [Fact]
    public void Sequence_callback_can_finish_its_own_sequence_at_once()
    {
        var runner = new TweenRunner();
        var rest = new Probe<float>(0f);
        var callbackCalls = 0;
        var sequenceCalls = 0;
        Sequence? sequence = null;
        sequence = runner.CreateSequence()
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                callbackCalls++;
                // Finishes the sequence while it is busy running this very callback.
                sequence!.Kill(complete: true);
            })
            .Append(Linear(runner, rest, 5f, 10f))
            .OnComplete(() => sequenceCalls++);

        // Far short of the 10.25 s timeline, so the end value below can only come from the jump.
        Frames.Scaled(runner, 1f);

        // The jump starts at the callback's own position and must not run it a second time.
        Assert.Equal(1, callbackCalls);
        Assert.Equal(1, sequenceCalls);
        Assert.Equal(5f, rest.Value);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Kill_all_stops_everything_and_update_inside_update_is_refused()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var a = Linear(runner, probe, 1f, 1f);
        var sequence = runner.CreateSequence().Append(Linear(runner, probe, 1f, 1f));
        // A zero-length tween completes in the first update, so its callback calls Update while
        // the outer Update is still running.
        var reentrant = Linear(runner, probe, 1f, 0f).OnComplete(() => runner.Update(0.1f, 0.1f));

        // The refusal is thrown inside the callback and passes out through the outer Update to the
        // caller.
        Assert.Throws<InvalidOperationException>(() => runner.Update(0.1f, 0.1f));
        // The tween was marked complete before its callback threw.
        Assert.True(reentrant.IsComplete);

        // KillAll must still work after an update that was cut short by an exception.
        runner.KillAll();

        Assert.False(a.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, runner.ActiveCount);
    }

    private static ValueTween<float> Linear(TweenRunner runner, Probe<float> probe, float end, float duration) =>
        runner.To(probe.Get, probe.Set, end, duration).SetEase(Ease.Linear);
}
