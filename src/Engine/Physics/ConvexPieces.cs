using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Physics;

/// <summary>
/// Splits a simple outline into convex pieces Aether accepts as they are (at most
/// <see cref="Settings.MaxPolygonVertices"/> corners each), so a concave shape keeps its notches.
/// </summary>
internal static class ConvexPieces
{
    /// <summary>Points closer than this are one point; Aether welds them too and would drop corners unpredictably.</summary>
    public const float WeldDistance = 0.0025f;

    const float MinimumArea = 1e-6f;

    /// <summary>The pieces, counter-clockwise; empty for a degenerate or self-crossing outline.</summary>
    public static List<Vertices> Split(Vertices outline)
    {
        var result = new List<Vertices>();
        var clean = Weld(outline);
        if (clean.Count < 3 || MathF.Abs(clean.GetSignedArea()) < MinimumArea) return result;
        if (!clean.IsCounterClockWise()) clean.Reverse();
        if (clean.Count <= Settings.MaxPolygonVertices && clean.IsConvex())
        {
            result.Add(clean);
            return result;
        }
        if (!clean.IsSimple()) return result;
        foreach (var piece in Partition(clean))
        {
            var p = Weld(piece);
            if (p.Count < 3 || MathF.Abs(p.GetSignedArea()) < MinimumArea) continue;
            if (!p.IsCounterClockWise()) p.Reverse();
            result.Add(p);
        }
        return result;
    }

    static List<Vertices> Partition(Vertices outline)
    {
        // Bayazit gives few, large pieces but gives up on some near-degenerate outlines; ear clipping then.
        foreach (var algorithm in (ReadOnlySpan<TriangulationAlgorithm>)[TriangulationAlgorithm.Bayazit, TriangulationAlgorithm.Earclip])
        {
            try { return Triangulate.ConvexPartition(new Vertices(outline), algorithm); }
            catch (Exception) { }
        }
        return [];
    }

    public static bool Near(AetherVector2 a, AetherVector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < WeldDistance * WeldDistance;
    }

    static Vertices Weld(Vertices points)
    {
        var clean = new Vertices(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (clean.Count > 0 && Near(clean[^1], p)) continue;
            clean.Add(p);
        }
        while (clean.Count > 1 && Near(clean[0], clean[^1])) clean.RemoveAt(clean.Count - 1);
        return clean;
    }
}
