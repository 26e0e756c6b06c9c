using System.Numerics;
using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// A ready-made clip shape from a polygon in terrain-local space, with a bounding-box overlap
/// test. Serves tools, tests and benchmarks that need to cut without a game cutter.
/// </summary>
public sealed class PolygonClip : IClip
{
    readonly List<Point64> _vertices;
    readonly ClipBounds _bounds;

    public PolygonClip(IReadOnlyList<Vector2> points)
    {
        _vertices = new List<Point64>(points.Count);
        var lower = new Vector2(float.MaxValue);
        var upper = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            _vertices.Add(TerrainMath.ToPoint(p));
            lower = Vector2.Min(lower, p);
            upper = Vector2.Max(upper, p);
        }
        _bounds = points.Count == 0 ? default : new ClipBounds(lower, upper);
    }

    /// <summary>A regular polygon of <paramref name="segments"/> points round <paramref name="centre"/>, clockwise from straight below.</summary>
    public static PolygonClip Circle(Vector2 centre, float radius, int segments = 10)
    {
        var points = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++) points.Add(centre + Polar(radius, -90f - 360f / segments * i));
        return new PolygonClip(points);
    }

    /// <summary>
    /// A finger stroke: half circles round both ends joined by the two sides, segments / 2 + 1
    /// points per end (12 points for 10 segments).
    /// </summary>
    public static PolygonClip Capsule(Vector2 from, Vector2 to, float radius, int segments = 10)
    {
        var d = to - from;
        float start = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 270f;
        float step = -360f / segments;
        int half = segments / 2;
        var points = new List<Vector2>(segments + 2);
        for (int i = 0; i <= half; i++) points.Add(from + Polar(radius, start + i * step));
        for (int i = half; i <= segments; i++) points.Add(to + Polar(radius, start + i * step));
        return new PolygonClip(points);
    }

    static Vector2 Polar(float radius, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(radius * MathF.Cos(r), radius * MathF.Sin(r));
    }

    public ClipBounds GetBounds() => _bounds;

    public List<Point64> GetVertices() => _vertices;

    public bool CheckBlockOverlapping(Vector2 p, float size)
    {
        float h = size * 0.5f;
        return p.X + h > _bounds.lowerBound.X && p.X - h < _bounds.upperBound.X
            && p.Y + h > _bounds.lowerBound.Y && p.Y - h < _bounds.upperBound.Y;
    }
}
