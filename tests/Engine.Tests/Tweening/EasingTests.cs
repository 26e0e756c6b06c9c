/*
 * Pins the easing curves to known values, exact end points and their allowed range, calling
 * Easing.Evaluate directly with no runtime or clock. The tween tests rely on these numbers, for
 * example on the default ease being three quarters done at half time.
 */
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// In and Out variants mirror each other: Out(t) = 1 - In(1 - t), so InBounce at 0.5 is 1 -
    /// 0.765625 = 0.234375. InOut squeezes In into the first half, so InOutBounce at 0.25 is half
    /// of that, 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance. The bare exponential 2^(10t - 10) gives 1/1024 at 0, so
            // such a curve needs its ends pinned.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            // NaN fails every ordered comparison and can slip through a simple clamp; the expected
            // answer is the start value.
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
    }

    [Fact]
    public void Back_curves_overshoot_about_ten_per_cent_and_bounce_never_leaves_the_range()
    {
        // Steps of 0.01 are fine enough to catch the extremes: InBack dips to about -0.1 near t =
        // 0.42, and OutBack peaks at about 1.1 near 0.58.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.InRange(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)), 1.09f, 1.11f);
        Assert.InRange(samples.Min(t => Easing.Evaluate(Ease.InBack, t)), -0.11f, -0.09f);
        foreach (var ease in new[] { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce })
            Assert.All(samples, t => Assert.InRange(Easing.Evaluate(ease, t), 0f, 1f));
    }

    [Fact]
    public void The_default_ease_is_OutQuad() => Assert.Equal(Ease.OutQuad, Easing.Default);
}
