/*
 * Covers single value tweens created through TweenRunner.To, or through Play for a custom value
 * type. They must follow the chosen ease, run on the scaled or the real clock, handle delays and
 * From values, and reject bad settings. A Probe supplies the getter and setter a tween works
 * through; without From, the start value is read when the tween really starts, not when it is
 * created. Update takes the scaled step first and the real step second, so passing zero for one of
 * them freezes that clock.
 */
using System.Numerics;
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Engine.Tests.Tweens;

public class ValueTweenTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Expected values are 2 + 8 * ease(seconds / 2). InQuad at 1 s gives 0.5 squared, so 2 + 8 *
    /// 0.25 = 4; InOutCubic at 0.5 s gives 4 * 0.25 cubed = 0.0625, so 2.5. InBack dips below the
    /// start value of 2, and 3 s runs past the end and stays at 10.
    /// </summary>
    [Theory]
    // Scaled time; the real clock runs at a different rate and must not matter.
    [InlineData(false, Ease.Linear, 0.5f, 4f)]
    [InlineData(false, Ease.Linear, 1f, 6f)]
    [InlineData(false, Ease.InQuad, 1f, 4f)]
    [InlineData(false, Ease.OutQuad, 1f, 8f)]
    [InlineData(false, Ease.OutQuad, 2f, 10f)]
    [InlineData(false, Ease.Linear, 3f, 10f)]
    [InlineData(false, Ease.InBack, 0.5f, 1.4869f)]
    // Real time; the scaled clock runs at a different rate and must not matter.
    [InlineData(true, Ease.Linear, 0.5f, 4f)]
    [InlineData(true, Ease.InQuad, 1.5f, 6.5f)]
    [InlineData(true, Ease.InOutCubic, 0.5f, 2.5f)]
    [InlineData(true, Ease.OutBounce, 1f, 8.125f)]
    [InlineData(true, Ease.Linear, 2f, 10f)]
    public void Value_follows_its_ease_on_its_own_clock(bool realTime, Ease ease, float seconds, float expected)
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(2f);
        runner.To(probe.Get, probe.Set, 10f, 2f).SetEase(ease).SetUpdate(realTime);

        Frames.Run(runner, seconds, realTime);

        // Wider than the shared tolerance because the InBack figure in the table is rounded to
        // four decimals.
        Assert.Equal(expected, probe.Value, 1e-4f);
    }

    [Fact]
    public void Default_ease_is_out_quad_on_scaled_time()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        // Neither ease nor clock is set, so the defaults are what gets tested.
        var tween = runner.To(probe.Get, probe.Set, 1f, 1f);

        runner.Update(0.5f, 0f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.False(tween.IgnoreTimeScale);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75; a linear default would give 0.5.
        Assert.Equal(0.75f, probe.Value, Tolerance);
    }

    [Fact]
    public void Vector_and_rotation_tweens_interpolate_every_component()
    {
        var runner = new TweenRunner();
        var v2 = new Probe<Vector2>(new Vector2(0f, 10f));
        var v3 = new Probe<Vector3>(new Vector3(0f, 1f, 2f));
        var rot = new Probe<Quaternion>(Quaternion.Identity);
        runner.To(v2.Get, v2.Set, new Vector2(4f, 2f), 1f).SetEase(Ease.Linear);
        // InQuad at half time is 0.25, so the components move a quarter of the way: 0 to 1, 1 to
        // 2, and 2 down to 1. The Vector2 is linear and moves half of the way.
        runner.To(v3.Get, v3.Set, new Vector3(4f, 5f, -2f), 1f).SetEase(Ease.InQuad);
        runner.To(rot.Get, rot.Set, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 1f).SetEase(Ease.Linear);

        runner.Update(0.5f, 0f);

        Assert.Equal(2f, v2.Value.X, Tolerance);
        Assert.Equal(6f, v2.Value.Y, Tolerance);
        Assert.Equal(1f, v3.Value.X, Tolerance);
        Assert.Equal(2f, v3.Value.Y, Tolerance);
        Assert.Equal(1f, v3.Value.Z, Tolerance);
        var halfway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. A magnitude of 1 means the rotation is the expected 45 degrees.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(halfway, rot.Value)), Tolerance);
    }

    [Fact]
    public void Finished_tween_lands_exactly_on_its_end_value()
    {
        var runner = new TweenRunner();
        var probe = new Probe<Vector3>(new Vector3(0.1f, 0.7f, -3.3f));
        // Decimals that have no exact binary form: start + (end - start) could miss them by a
        // rounding error, so the end value itself has to be written.
        var end = new Vector3(0.3f, 1.9f, 12.345f);
        runner.To(probe.Get, probe.Set, end, 1f).SetEase(Ease.OutElastic);

        runner.Update(0.3f, 0f);
        runner.Update(0.7f, 0f);

        // No tolerance on purpose. OutElastic swings around the end, and the last write must still
        // be the exact value.
        Assert.Equal(end, probe.Value);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_complete_a_one_second_tween_on_the_sixtieth_frame()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var tween = runner.To(probe.Get, probe.Set, 1f, 1f).SetUpdate(true);

        // Stops one frame short, to show that the tween does not finish early.
        for (int i = 0; i < 59; i++)
        {
            runner.Update(0f, 1f / 60f);
        }

        Assert.False(tween.IsComplete);
        // Sixty single-precision additions of 1/60 need not sum to exactly 1, so completion has to
        // accept a tiny shortfall instead of waiting for a 61st frame.
        runner.Update(0f, 1f / 60f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, probe.Value);
    }

    [Fact]
    public void At_time_scale_zero_only_the_real_time_tween_moves()
    {
        var runner = new TweenRunner();
        var scaled = new Probe<float>(0f);
        var real = new Probe<float>(0f);
        var scaledTween = runner.To(scaled.Get, scaled.Set, 1f, 1f).SetEase(Ease.Linear);
        var realTween = runner.To(real.Get, real.Set, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        // Thirty frames of 1/60 s are half a second on the real clock and nothing on the scaled
        // one.
        for (int i = 0; i < 30; i++)
        {
            runner.Update(0f, 1f / 60f);
        }

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0f, scaledTween.Elapsed);
        Assert.Equal(0.5f, real.Value, 1e-4f);

        for (int i = 0; i < 30; i++)
        {
            runner.Update(0f, 1f / 60f);
        }

        Assert.True(realTween.IsComplete);
        Assert.Equal(1f, real.Value);
        // A stopped clock leaves the scaled tween waiting: it is neither finished nor dropped.
        Assert.True(scaledTween.IsActive);
        Assert.Equal(0f, scaled.Value);

        // Time runs again: the scaled tween picks up from its start.
        runner.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, scaled.Value, Tolerance);
    }

    [Fact]
    public void From_value_is_applied_at_creation_and_played_to_the_end_value()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(7f);

        // From changes only the start; the end stays 10. The 7 held by the probe is overwritten at
        // once and plays no further part.
        var tween = runner.To(probe.Get, probe.Set, 10f, 1f).SetEase(Ease.Linear).From(3f);

        Assert.Equal(3f, probe.Value);
        Assert.Equal(3f, tween.StartValue);
        runner.Update(0.5f, 0f);
        // Halfway from 3 to 10 is 3 + 7 * 0.5 = 6.5.
        Assert.Equal(6.5f, probe.Value, Tolerance);
        runner.Update(0.5f, 0f);
        Assert.Equal(10f, probe.Value);
    }

    [Fact]
    public void From_without_a_value_plays_from_the_given_value_back_to_the_current_one()
    {
        var runner = new TweenRunner();
        var probe = new Probe<Vector3>(Vector3.One);

        // Without an argument the roles swap: the 3 passed to To becomes the start and is written
        // at once, and the current value of 1 becomes the end.
        runner.To(probe.Get, probe.Set, new Vector3(3f), 1f).SetEase(Ease.Linear).From();

        Assert.Equal(new Vector3(3f), probe.Value);
        runner.Update(0.5f, 0f);
        Assert.Equal(2f, probe.Value.X, Tolerance);
        runner.Update(0.5f, 0f);
        Assert.Equal(Vector3.One, probe.Value);
    }

    [Fact]
    public void From_value_holds_through_the_delay_even_if_the_target_is_moved()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(7f);
        runner.To(probe.Get, probe.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f).From(2f);

        runner.Update(0.5f, 0f);
        Assert.Equal(2f, probe.Value);
        // An outside write during the delay, which a tween with a From value must ignore.
        probe.Value = 100f;
        runner.Update(1f, 0f);

        // The clock is at 1.5 s, 0.5 s past the delay: 2 + 8 * 0.5 = 6. Reading the start again
        // from the target would give 100 - 90 * 0.5 = 55.
        Assert.Equal(6f, probe.Value, Tolerance);
    }

    [Fact]
    public void Delay_leaves_the_target_alone_and_the_start_value_is_read_when_it_ends()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var tween = runner.To(probe.Get, probe.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        // Still inside the 1 s delay, so there is no write, no start, and no elapsed time either.
        Frames.Scaled(runner, 0.75f);
        Assert.Equal(0, probe.Writes);
        Assert.False(tween.HasStarted);
        Assert.Equal(0f, tween.Elapsed);

        // Someone else moves the target during the delay; the tween starts from there.
        probe.Value = 4f;
        Frames.Scaled(runner, 0.75f);

        Assert.True(tween.HasStarted);
        Assert.Equal(4f, tween.StartValue);
        // Elapsed starts when the delay is over: 1.5 - 1 = 0.5.
        Assert.Equal(0.5f, tween.Elapsed, Tolerance);
        // From the moved value: 4 + 6 * 0.5 = 7.
        Assert.Equal(7f, probe.Value, Tolerance);
    }

    [Fact]
    public void Real_time_delay_runs_out_while_the_game_is_paused()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        runner.To(probe.Get, probe.Set, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetUpdate(true);

        // One step covers the 0.5 s delay, and the remaining 0.25 s goes into the tween, half of
        // its 0.5 s. Time left over from a delay is not lost.
        runner.Update(0f, 0.75f);

        Assert.Equal(0.5f, probe.Value, Tolerance);
    }

    [Fact]
    public void Zero_length_tween_jumps_to_its_end_on_the_first_update()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);
        var calls = 0;
        runner.To(probe.Get, probe.Set, 5f, 0f).OnComplete(() => calls++);

        // Both steps are zero, so the tween has to complete without any time passing and without
        // dividing by its zero duration.
        runner.Update(0f, 0f);

        Assert.Equal(5f, probe.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Custom_value_type_plugs_in_through_play()
    {
        var runner = new TweenRunner();
        var probe = new Probe<int>(0);
        var tween = runner.Play(new IntTween(probe.Get, probe.Set, 100, 1f)).SetEase(Ease.Linear);

        runner.Update(0.255f, 0f);

        // Progress 0.255 of 100 is 25.5, which the integer cast cuts to 25.
        Assert.Equal(25, probe.Value);
        Assert.Equal(1, runner.ActiveCount);
        // The tween is already being played, so the same instance cannot be added again.
        Assert.Throws<ArgumentException>(() => runner.Play(tween));
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var runner = new TweenRunner();
        var probe = new Probe<float>(0f);

        Assert.Throws<ArgumentOutOfRangeException>(() => runner.To(probe.Get, probe.Set, 1f, -1f));
        // NaN fails every ordinary comparison, so a plain "less than zero" check would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.To(probe.Get, probe.Set, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => runner.To(null!, probe.Set, 1f, 1f));
        var tween = runner.To(probe.Get, probe.Set, 1f, 1f);
        // A refused setting leaves the tween usable: the update below still starts it.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));

        // Settings that only make sense before the start are refused after it.
        runner.Update(0.1f, 0f);
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.From(0f));
    }

    /// <summary>
    /// Smallest possible custom tween: the base class handles time, ease and writes, and only the
    /// interpolation is supplied here.
    /// </summary>
    private sealed class IntTween(Func<int> getter, Action<int> setter, int end, float duration)
        : ValueTween<int>(getter, setter, end, duration)
    {
        /// <summary>
        /// The cast drops the fraction towards zero, so the value moves in whole steps and reaches
        /// the end only at full progress.
        /// </summary>
        protected override int Lerp(int from, int to, float progress) => from + (int)((to - from) * progress);
    }
}
