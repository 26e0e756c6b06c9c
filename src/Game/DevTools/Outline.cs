using System.Numerics;

namespace Corvalune.DevTools;

/// <summary>Shape checks for authored terrain outlines: a usable outline is a simple polygon.</summary>
public static class Outline
{
    /// <summary>Why the polygon is not simple (too few points, repeated points, no area, crossing edges), or null when it is.</summary>
    public static string? WhyNotSimple(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return $"has {n} point{(n == 1 ? "" : "s")}; a polygon needs at least 3";
        for (int i = 0; i < n; i++)
            if (Vector2.DistanceSquared(points[i], points[(i + 1) % n]) < 1e-12f)
                return $"point {(i + 1) % n} repeats point {i}";
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner; that is not a crossing.
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsTouch(points[i], points[(i + 1) % n], points[j], points[(j + 1) % n]))
                    return $"edge {i}–{(i + 1) % n} crosses edge {j}–{(j + 1) % n}";
            }
        if (MathF.Abs(Area(points)) < 1e-6f) return "encloses no area";
        return null;
    }

    public static float Area(IReadOnlyList<Vector2> points)
    {
        float twice = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return twice * 0.5f;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool Within(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && Within(c, d, a)) || (d2 == 0 && Within(c, d, b)) || (d3 == 0 && Within(a, b, c)) || (d4 == 0 && Within(a, b, d));
    }
}
