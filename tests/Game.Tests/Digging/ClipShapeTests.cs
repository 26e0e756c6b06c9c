/*
 * Checks the vertices, bounds and block overlap of the clip shapes that dig terrain, and the line
 * record built from a stroke's two ends. Shapes are described in world units, while their vertices
 * come out as Clipper integer points at 100000 per unit, so a radius of 0.6 becomes 60000. Each
 * test builds its own clipper and calls it directly, with no scene or runtime.
 */
using System.Numerics;
using brevik.Corvalune.GamePlay;
using Clipper2Lib;
using Corvalune.Engine.Input;

namespace Corvalune.Game.Tests.Digging;

public class ClipShapeTests
{
    /// <summary>
    /// Allows 5 integer units on each axis, which is 0.00005 of a world unit, because float
    /// trigonometry does not land exactly on the whole numbers.
    /// </summary>
    static void AssertNear(Point64 expected, Point64 actual)
    {
        Assert.InRange(actual.X, expected.X - 5, expected.X + 5);
        Assert.InRange(actual.Y, expected.Y - 5, expected.Y + 5);
    }

    [Fact]
    public void ManualClipperOfDiameterTwoAndFourSegmentsGivesTheIntegerDiamond()
    {
        var clip = new ManualClipper { diameter = 2f, radius = 1f, segmentCount = 4, clipPosition = Vector2.Zero };
        var v = clip.GetVertices();
        Assert.Equal(4, v.Count);
        // The order matters as well as the points: the list starts at the bottom and runs bottom,
        // left, top, right.
        AssertNear(new Point64(0, -100000), v[0]);
        AssertNear(new Point64(-100000, 0), v[1]);
        AssertNear(new Point64(0, 100000), v[2]);
        AssertNear(new Point64(100000, 0), v[3]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoSegmentsGiveNoVertices(int segments)
    {
        Assert.Empty(new ManualClipper { segmentCount = segments }.GetVertices());
        Assert.Empty(new AwakeRectangleClipper { segmentCount = segments }.GetVertices());
    }

    [Fact]
    public void AwakeRectangleWithFourSegmentsIsAnAxisAlignedSquare()
    {
        var clip = new AwakeRectangleClipper { radius = 1f, segmentCount = 4, mAngle = 0f };
        var v = clip.GetVertices();
        // The radius reaches to the corners, not to the sides, so each corner lies at 0.7071 ×
        // 100000 ≈ 70711 on both axes.
        float s = MathF.Sqrt(0.5f) * 100000f;
        AssertNear(new Point64((long)s, (long)-s), v[0]);
        AssertNear(new Point64((long)-s, (long)-s), v[1]);
        AssertNear(new Point64((long)-s, (long)s), v[2]);
        AssertNear(new Point64((long)s, (long)s), v[3]);
        // No segment count is set here, so the ten vertices come from the default.
        Assert.Equal(10, new AwakeRectangleClipper { radius = 0.6f }.GetVertices().Count);
    }

    [Theory]
    [InlineData(1.6f, 0f, false)]   // exactly radius + size/2 away: not overlapping (strict)
    [InlineData(1.5999f, 0f, true)]
    [InlineData(0f, 1.6f, false)]
    [InlineData(1.5f, 1.5f, true)]
    public void BlockOverlapIsStrictOnBothAxes(float px, float py, bool overlaps)
    {
        // The limit is 0.6 + 2 / 2 = 1.6 on each axis by itself. That is why (1.5, 1.5) overlaps
        // although it lies about 2.12 from the centre. The rectangle below must agree even when
        // turned by 30 degrees.
        var clip = new ManualClipper { radius = 0.6f, clipPosition = Vector2.Zero };
        Assert.Equal(overlaps, clip.CheckBlockOverlapping(new Vector2(px, py), 2f));
        var rect = new AwakeRectangleClipper { radius = 0.6f, clipPosition = Vector2.Zero, mAngle = 30f };
        Assert.Equal(overlaps, rect.CheckBlockOverlapping(new Vector2(px, py), 2f));
    }

    [Fact]
    public void BoundsAreTheCirclesSquareWhateverTheAngle()
    {
        // The box comes from centre and radius alone: 2 ± 0.5 by 3 ± 0.5, with the 45 degrees
        // leaving it unchanged.
        var rect = new AwakeRectangleClipper { radius = 0.5f, clipPosition = new Vector2(2f, 3f), mAngle = 45f };
        var b = rect.GetBounds();
        Assert.Equal(new Vector2(1.5f, 2.5f), b.lowerBound);
        Assert.Equal(new Vector2(2.5f, 3.5f), b.upperBound);
    }

    [Fact]
    public void FingerCircleHasTenPointsAndStrokeTwelve()
    {
        var tool = new RuntimeCircleClipper { radius = 0.6f, segmentCount = 10 };
        tool.BuildCircle(new Vector2(1f, 1f));
        Assert.Equal(10, tool.vertices.Count);
        // The first point lies straight below the centre: y = 1 - 0.6 = 0.4, written as 40000.
        AssertNear(new Point64(100000, 40000), tool.vertices[0]);
        // The same tool is used again, and a count of 12 instead of 22 shows that building a shape
        // replaces the earlier vertices. Each end contributes six points, 10 / 2 + 1.
        tool.BuildCapsule(new Vector2(0f, 0f), new Vector2(1f, 0f));
        Assert.Equal(12, tool.vertices.Count);
        // A stroke to the right: the B half circle lies left of B, the E half right of E, long sides at y = ±radius.
        Assert.All(tool.vertices.Take(6), p => Assert.InRange(p.X, -60005, 5));
        Assert.All(tool.vertices.Skip(6), p => Assert.InRange(p.X, 99995, 160005));
        AssertNear(new Point64(0, -60000), tool.vertices[0]);
        AssertNear(new Point64(100000, 60000), tool.vertices[6]);
    }

    [Fact]
    public void StrokeLineRecordMatchesItsDefinition()
    {
        // The direction (3, 4) has length 5, so a = -4/5 and b = 3/5, and c is 0 because the line
        // passes through the origin.
        var line = new TouchLineOverlapCheck(new Vector2(0f, 0f), new Vector2(3f, 4f));
        Assert.Equal(-0.8f, line.a, 5);
        Assert.Equal(0.6f, line.b, 5);
        Assert.Equal(0f, line.c, 5);
        Assert.Equal(53.130104f, line.angle, 3);
        // dx/dy > 0, so s = -angle.
        Assert.Equal(MathF.Abs(MathF.Cos((-53.130104f + 45f) * 0.017453292f) * 0.71428573f), line.dividend, 5);
        // For (-4, 3) the sum is -0.8 × -4 + 0.6 × 3 = 3.2 + 1.8 = 5.
        Assert.Equal(5f, line.GetDistance(new Vector2(-4f, 3f)), 4);
    }

    [Theory]
    [InlineData((int)TouchPhase.Began, true)]
    [InlineData((int)TouchPhase.Stationary, false)]
    [InlineData((int)TouchPhase.Ended, false)]
    public void OnlyBeganAndMovedPhasesCut(int phase, bool cuts)
    {
        // The block sits right on the touch point, so the phase alone decides the result. In a
        // phase that does not cut, the bounds are the default value as well.
        var tool = new RuntimeCircleClipper { radius = 0.6f, touchPhase = phase, currentTouchPoint = Vector2.Zero };
        Assert.Equal(cuts, tool.CheckBlockOverlapping(Vector2.Zero, 1f));
        if (!cuts) Assert.Equal(default, tool.GetBounds());
    }
}
