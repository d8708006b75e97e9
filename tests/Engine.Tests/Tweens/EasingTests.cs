/*
 * Checks the easing curves in three ways: exact end points for every Ease value, a table of known
 * results, and relations between curves that hold along their whole length. The relations tie the
 * In and InOut forms to simpler ones, so a mistake in one form shows up as a mismatch with
 * another. The last two tests check the shape of the Back and Bounce curves.
 */
using CityPatrol.Engine.Tweens;

namespace CityPatrol.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Allows for float rounding at inner points; the end points are compared without it and must
    /// be exact.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Built from the enum itself, so a newly added Ease is tested at its end points without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void End_points_are_exact_and_time_is_clamped(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Comparisons with NaN are false, so an ordinary clamp would let it through; it has to
        // count as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and at 0.75 it is 1 - 0.125 = 0.875.
        Assert.Equal(expected, Easing.Evaluate(ease, t), Tolerance);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void In_curve_is_the_out_curve_turned_around(Ease inEase, Ease outEase)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // For InQuad at 0.25, the out curve at 0.75 is 0.9375, and 1 - 0.9375 = 0.0625 = 0.25
            // * 0.25.
            Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(inEase, t), Tolerance);
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad, Ease.InQuad)]
    [InlineData(Ease.InOutCubic, Ease.InCubic)]
    [InlineData(Ease.InOutBounce, Ease.InBounce)]
    public void In_out_curve_plays_the_in_curve_at_double_speed_in_its_first_half(Ease inOut, Ease inEase)
    {
        for (float t = 0.025f; t < 0.5f; t += 0.025f)
        {
            // At 0.25 InQuad is read at 0.5, giving 0.25, and half of that is the 0.125 in the
            // table above. Back and Elastic have no row here, so this relation is not checked for
            // them.
            Assert.Equal(Easing.Evaluate(inEase, 2f * t) / 2f, Easing.Evaluate(inOut, t), Tolerance);
        }
    }

    [Fact]
    public void Back_dips_below_the_start_early_and_overshoots_the_end_late()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // The dip is over by 0.9, so a curve that stayed negative until its end would fail.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.9f) > 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
    }

    [Fact]
    public void Bounce_touches_down_between_rebounds()
    {
        // OutBounce reaches 1 at the end of each arc: 1/2.75, 2/2.75 and 2.5/2.75.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 2f / 2.75f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 2.5f / 2.75f), Tolerance);
        // 1.5/2.75 is the middle of the second arc, its lowest point, where the curve falls to
        // 0.75.
        Assert.True(Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f) < 0.8f);
    }
}
