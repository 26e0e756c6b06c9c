/*
 * Checks which way round rotation tweens travel and where they end. ZAt runs a one-second linear
 * tween about Z and reads the angle part way through, and Wrapped compares angles across the 0/360
 * seam. The remaining tests cover local rotation under a turned parent and quaternion end values.
 */
using System.Numerics;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Tweening;

public class RotationTests
{
    static float ZAt(RotateMode mode, float from, float to, float seconds)
    {
        var w = new TweenWorld();
        var node = w.Node();
        node.LocalEulerAngles = new Vector3(0f, 0f, from);
        // Linear over one second makes the seconds passed equal to the fraction of the turn
        // covered.
        node.TweenRotation(new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        w.Run(seconds);
        return EulerAngles.FromQuaternion(node.Rotation).Z;
    }

    /// <summary>
    /// Expects a difference from 0 to 360 and returns the shorter way round, so 359.99 against 0
    /// counts as 0.01 degrees.
    /// </summary>
    static float Wrapped(float degrees) => MathF.Min(degrees, 360f - degrees);

    /// <summary>
    /// Fast covers +20 degrees, so a quarter of the way is 355. FastBeyond360 covers the plain
    /// difference of -340, so a quarter of the way is 350 - 85 = 265.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 0.5f, 0f)]
    [InlineData(RotateMode.Fast, 0.25f, 355f)]
    [InlineData(RotateMode.FastBeyond360, 0.5f, 180f)]
    [InlineData(RotateMode.FastBeyond360, 0.25f, 265f)]
    public void From_350_to_10_the_fast_mode_goes_through_0_and_the_other_the_long_way(RotateMode mode, float seconds, float expected)
    {
        var z = ZAt(mode, 350f, 10f, seconds);
        Assert.True(Wrapped(MathF.Abs(z - expected)) < 0.05f, $"z = {z}, expected {expected}");
    }

    [Fact]
    public void Fast_beyond_360_spins_whole_turns_that_the_fast_mode_skips()
    {
        // A quarter of 720 is 180 degrees. In Fast mode 0 and 720 are the same direction, so the
        // node does not move.
        Assert.True(Wrapped(MathF.Abs(ZAt(RotateMode.FastBeyond360, 0f, 720f, 0.25f) - 180f)) < 0.05f);
        Assert.True(Wrapped(ZAt(RotateMode.Fast, 0f, 720f, 0.25f)) < 0.05f);
    }

    [Fact]
    public void Turntable_from_minus_30_to_minus_385_local_takes_the_short_five_degrees()
    {
        var w = new TweenWorld();
        var turntable = w.Node("turntable");
        turntable.SetParent(w.Node("parent"));
        // The parent's turn must not leak into a local tween, which the local angles read below
        // would show.
        turntable.Parent!.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        turntable.LocalEulerAngles = new Vector3(0f, -30f, 0f);
        var seen = new List<float>();
        turntable.TweenLocalRotation(new Vector3(0f, -385f, 0f), 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 40; i++)
        {
            w.Runtime.Tick(TweenWorld.Frame);
            seen.Add(EulerAngles.FromQuaternion(turntable.LocalRotation).Y);
        }
        // -30 reads as 330 and -385 as 335. The range rejects a 355-degree trip the other way in
        // any frame, not just a wrong end.
        Assert.All(seen, y => Assert.InRange(y, 329.99f, 335.01f));
        Assert.Equal(335f, seen[^1], 2);
    }

    [Fact]
    public void Quaternion_tweens_land_exactly_on_the_end_rotation()
    {
        var w = new TweenWorld();
        var node = w.Node();
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        // OutBack swings past the end and returns, so the exact match below needs the end rotation
        // itself, not a nearly equal interpolated one.
        node.TweenRotation(end, 0.3f).SetEase(Ease.OutBack);
        w.Run(0.4f);
        Assert.Equal(end, node.Rotation);
    }
}
