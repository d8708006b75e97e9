/*
 * Plays sequences of tweens, pauses and callbacks against a hand-driven clock and checks where
 * each piece lands on the timeline. A test builds its own TweenRunner, chains items onto a
 * sequence, then moves time with runner.Update, whose first argument is the scaled step and second
 * the real one, or with the Frames helpers. Probe objects stand in for the animated properties and
 * count the writes they receive, which tells "not started" apart from "wrote the same value". A
 * sequence has to be put together before its first update; the last test pins the errors for
 * adding later.
 */
using System.Numerics;
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// Absorbs single-precision error from summed steps and interpolation. End values are often
    /// compared without it, because a finished tween must land on them exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    // The menu's entrance pop: a pause, then a scale tween from a fixed start with a fade joined
    // to it, all on real time. Scale runs 2 -> 10 over 1 s, the fade 5 -> 1 over 0.5 s.
    [Theory]
    [InlineData(0.25f, 2f, 5f)]
    [InlineData(0.5f, 2f, 5f)]
    [InlineData(0.75f, 4f, 3f)]
    [InlineData(1f, 6f, 1f)]
    [InlineData(1.25f, 8f, 1f)]
    [InlineData(1.5f, 10f, 1f)]
    [InlineData(2.5f, 10f, 1f)]
    public void Interval_then_tween_with_a_joined_tween(float seconds, float scale, float fade)
    {
        var runner = new TweenRunner();
        var scaleProbe = new Probe<float>(0f);
        var fadeProbe = new Probe<float>(5f);
        // At 0.75 s the interval has used 0.5 s, leaving 0.25 s of play: scale is 2 + 8 * 0.25 =
        // 4, and the fade, twice as fast, is 5 - 4 * 0.5 = 3. Past 1.5 s both hold their end
        // values.
        runner.CreateSequence()
            .AppendInterval(0.5f)
            .Append(runner.To(scaleProbe.Get, scaleProbe.Set, 10f, 1f).SetEase(Ease.Linear).From(2f))
            .Join(runner.To(fadeProbe.Get, fadeProbe.Set, 1f, 0.5f).SetEase(Ease.Linear))
            .SetUpdate(true);

        Frames.Real(runner, seconds);

        Assert.Equal(scale, scaleProbe.Value, Tolerance);
        Assert.Equal(fade, fadeProbe.Value, Tolerance);
    }

    [Fact]
    public void From_start_stands_during_the_interval_before_any_update()
    {
        var runner = new TweenRunner();
        // The probe already sits at the tween's end value, so a reading of 0.2 can only come from
        // From.
        var scale = new Probe<Vector3>(Vector3.One);
        var sequence = runner.CreateSequence()
            .AppendInterval(0.5f)
            .Append(runner.To(scale.Get, scale.Set, Vector3.One, 0.3f).SetEase(Ease.OutBack).From(new Vector3(0.2f)))
            .SetUpdate(true);

        // From writes to the target while the chain is being built. Without that, a popup would
        // show at full size during the interval and then snap small.
        Assert.Equal(new Vector3(0.2f), scale.Value);

        // Time scale 0 does not hold a real-time sequence back.
        runner.Update(0f, 0.25f);
        Assert.Equal(new Vector3(0.2f), scale.Value);
        // Real time is now 1.25 s, past the 0.8 s total, so the overshoot has to settle on exactly
        // one despite the OutBack ease.
        runner.Update(0f, 1f);
        Assert.Equal(Vector3.One, scale.Value);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Items_follow_the_sequence_clock_and_not_their_own()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var item = runner.To(probe.Get, probe.Set, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The sequence keeps the default scaled clock, which conflicts on purpose with the item's
        // own SetUpdate(true).
        var sequence = runner.CreateSequence().AppendInterval(1f).Append(item);

        Assert.Same(sequence, item.Parent);
        // Appending hands the item over to the sequence: the runner counts the sequence alone, so
        // the item is not advanced twice.
        Assert.Equal(1, runner.ActiveCount);

        // The item asked for real time, but the sequence runs on scaled time, which is stopped.
        runner.Update(0f, 5f);
        // Counts writes instead of reading the value, since a tween that had just started from 0
        // would also read 0.
        Assert.Equal(0, probe.Writes);

        // The 1.5 s of scaled time covers the 1 s interval and leaves 0.5 s, half of the linear
        // item.
        runner.Update(1.5f, 0f);
        Assert.Equal(0.5f, probe.Value, Tolerance);
    }

    [Fact]
    public void Timeline_positions_of_append_join_insert_and_interval()
    {
        var runner = new TweenRunner();
        var log = new List<string>();
        var a = new Probe<float>(0f);
        var b = new Probe<float>(0f);
        var c = new Probe<float>(0f);
        var d = new Probe<float>(0f);
        var e = new Probe<float>(0f);

        // Append and AppendInterval extend the end of the timeline, while Join starts where the
        // latest appended piece started, and that piece may be an interval. A joined item's own
        // delay is added on top, so c begins at 1 + 0.25.
        var sequence = runner.CreateSequence()
            .Append(Linear(runner, a, 1f))                 // 0 .. 1
            .AppendCallback(() => log.Add("after a"))      // 1
            .Append(Linear(runner, b, 0.5f))               // 1 .. 1.5
            .Join(Linear(runner, c, 0.25f).SetDelay(0.25f)) // 1.25 .. 1.5
            .AppendInterval(0.5f)                          // 1.5 .. 2
            .Join(Linear(runner, e, 0.25f))                // 1.5 .. 1.75
            .Insert(0.5f, Linear(runner, d, 0.5f))         // 0.5 .. 1
            .InsertCallback(1.75f, () => log.Add("in the interval"));

        // The appended pieces give 1 + 0.5 + 0.5 = 2. The joined and inserted items end before
        // that and add nothing.
        Assert.Equal(2f, sequence.Duration, Tolerance);

        // Clock 0.75: a is three quarters through, and d, placed at 0.5 with length 0.5, is at
        // (0.75 - 0.5) / 0.5 = 0.5.
        Frames.Scaled(runner, 0.75f);
        Assert.Equal([0.75f, 0f, 0f, 0.5f], [a.Value, b.Value, c.Value, d.Value]);
        Assert.Empty(log);

        // Clock 1: a callback fires as soon as the clock reaches its position, not on the frame
        // after. The joined c is still in its delay and must not have touched its target.
        Frames.Scaled(runner, 0.25f);
        Assert.Equal(["after a"], log);
        Assert.Equal(0, c.Writes);

        // Clock 1.25: b is at 0.25 / 0.5 = 0.5, c is only at its start, and e waits for the
        // interval at 1.5.
        Frames.Scaled(runner, 0.25f);
        Assert.Equal(0.5f, b.Value, Tolerance);
        Assert.Equal(0f, c.Value);
        Assert.Equal(0, e.Writes);

        // Clock 1.5: the four tweens are done, yet the sequence stays open because the interval
        // still has to run.
        Frames.Scaled(runner, 0.25f);
        Assert.Equal([1f, 1f, 1f, 1f], [a.Value, b.Value, c.Value, d.Value]);
        Assert.False(sequence.IsComplete);

        // Clock 1.75: e ends at the same moment the inserted callback is due.
        Frames.Scaled(runner, 0.25f);
        Assert.Equal(["after a", "in the interval"], log);
        Assert.Equal(1f, e.Value);
        Assert.False(sequence.IsComplete);

        // Clock 2: the trailing interval counts towards completion, and callbacks already passed
        // do not fire again.
        Frames.Scaled(runner, 0.25f);
        Assert.True(sequence.IsComplete);
        Assert.Equal(["after a", "in the interval"], log);
    }

    [Fact]
    public void One_long_frame_runs_everything_in_timeline_order_and_completes_each_once()
    {
        var runner = new TweenRunner();
        var log = new List<string>();
        var a = new Probe<float>(0f);
        var b = new Probe<float>(0f);
        var first = Linear(runner, a, 1f).OnComplete(() => log.Add("a"));
        var second = Linear(runner, b, 0.5f).OnComplete(() => log.Add("b"));
        var sequence = runner.CreateSequence()
            .Append(first)
            .AppendCallback(() => log.Add("callback"))
            .Append(second)
            .OnComplete(() => log.Add("sequence"));

        // A single step covers the whole 1.5 s timeline. The second update would expose any
        // callback that fires twice.
        runner.Update(10f, 0f);
        runner.Update(10f, 0f);

        // The end of a and the callback share position 1 s. The item's completion comes first,
        // then the callback, and the sequence's own completion comes last.
        Assert.Equal(["a", "callback", "b", "sequence"], log);
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.True(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.True(sequence.IsComplete);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Theory]
    [InlineData(0.09f, 0.44f)]
    [InlineData(1.49f, 0.9f)]
    [InlineData(2.7f, 0.06f)]
    public void Items_finish_with_the_sequence_even_where_their_end_rounds_short(float at, float duration)
    {
        // at + duration in single precision falls a hair below duration after at for these.
        var runner = new TweenRunner();
        var appended = new Probe<float>(0f);
        var inserted = new Probe<float>(0f);
        var calls = 0;
        // Both tweens start at the same time by different routes, one after an interval and one by
        // Insert, so both ways of computing the start position are covered.
        var sequence = runner.CreateSequence()
            .AppendInterval(at)
            .Append(runner.To(appended.Get, appended.Set, 3f, duration).OnComplete(() => calls++))
            .Insert(at, runner.To(inserted.Get, inserted.Set, 7f, duration).OnComplete(() => calls++));

        // The extra second carries the sequence clock well past the end. An item that measured its
        // time only as end minus start could still come out just under its duration and never
        // finish.
        runner.Update(at + duration + 1f, 0f);

        Assert.True(sequence.IsComplete);
        // Exact comparison: an item left a hair short of its end would fail here.
        Assert.Equal(3f, appended.Value);
        Assert.Equal(7f, inserted.Value);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Delay_set_on_an_item_after_it_was_placed_still_shifts_it()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var item = Linear(runner, probe, 1f);
        var sequence = runner.CreateSequence().Append(item);
        // The delay changes after Append has already worked out a position, so the sequence must
        // take the item's current delay into account and not a stored end time.
        item.SetDelay(2f);

        // 2.5 s less the 2 s delay is half of the 1 s tween.
        Frames.Scaled(runner, 2.5f);
        Assert.Equal(0.5f, probe.Value, Tolerance);
        // An item's delay counts in the sequence's length: 2 + 1 = 3.
        Assert.Equal(3f, sequence.Duration, Tolerance);
        Assert.False(sequence.IsComplete);
        Frames.Scaled(runner, 0.5f);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Later_item_wins_where_two_drive_the_same_value()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        // The two tweens overlap from 0.5 to 1 s on one probe, so the order in which they write
        // decides the result.
        runner.CreateSequence()
            .Append(runner.To(probe.Get, probe.Set, 10f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, runner.To(probe.Get, probe.Set, -10f, 1f).SetEase(Ease.Linear));

        // The first tween writes its end value 10, then the second starts from that 10 and is
        // halfway to -10, giving 0. In the opposite write order the probe would be left at 10.
        runner.Update(1f, 0f);
        Assert.Equal(0f, probe.Value, Tolerance);

        runner.Update(0.5f, 0f);
        Assert.Equal(-10f, probe.Value, Tolerance);
    }

    [Fact]
    public void Sequence_delay_and_nested_sequence()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var inner = runner.CreateSequence().AppendInterval(0.5f).Append(Linear(runner, probe, 1f));
        var outer = runner.CreateSequence().Append(inner).SetDelay(0.5f);

        // The sequence's own delay is not part of its Duration, so this is the inner 0.5 + 1 and
        // not 2.
        Assert.Equal(1.5f, outer.Duration, Tolerance);
        // Nothing moves before 1 s, which is the outer delay of 0.5 plus the inner interval of
        // 0.5.
        Frames.Scaled(runner, 0.75f);
        Assert.Equal(0, probe.Writes);
        // At 1.5 s the probe tween has played for 0.5 s; at 2 s inner and outer finish in the same
        // update.
        Frames.Scaled(runner, 0.75f);
        Assert.Equal(0.5f, probe.Value, Tolerance);
        Frames.Scaled(runner, 0.5f);
        Assert.True(inner.IsComplete);
        Assert.True(outer.IsComplete);
    }

    [Fact]
    public void Adding_is_refused_once_it_could_no_longer_be_honoured()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var sequence = runner.CreateSequence().Append(Linear(runner, probe, 1f));
        // Given to another sequence on the next line, so it already has a parent when a second
        // sequence tries to take it.
        var taken = Linear(runner, probe, 1f);
        runner.CreateSequence().Append(taken);
        var outer = runner.CreateSequence();
        var inner = runner.CreateSequence();
        outer.Append(inner);
        // Left on its own so that the runner starts it directly in the update below.
        var started = Linear(runner, probe, 1f);

        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Assert.Throws<ArgumentException>(() => sequence.Append(taken));
        // The outer sequence has no parent and has not started, so the refusal can only come from
        // the cycle: it would end up inside itself.
        Assert.Throws<ArgumentException>(() => inner.Append(outer));

        // Any step starts the tweens and sequences. From then on a bad item gives
        // ArgumentException, while a sequence that can no longer take additions gives
        // InvalidOperationException.
        runner.Update(0.1f, 0f);
        Assert.Throws<ArgumentException>(() => runner.CreateSequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Linear(runner, probe, 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    /// <summary>
    /// Runs to 1 with a linear ease, so on a probe that starts at 0 the value is simply the
    /// fraction played.
    /// </summary>
    private static ValueTween<float> Linear(TweenRunner runner, Probe<float> probe, float duration) =>
        runner.To(probe.Get, probe.Set, 1f, duration).SetEase(Ease.Linear);
}
