using Corvalune.Engine.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Static chain collision for surface lines. Chain shapes reject near-duplicate points (closer
/// than the solver's linear slop), so points are welded first; the ends of an open line are kept
/// exactly, because they meet the neighbouring block's line there.
/// </summary>
internal static class ChainLoops
{
    /// <summary>A little above Aether's linear slop (0.005), so no edge is ever shorter than it.</summary>
    const float WeldDistance = 0.006f;

    public static void Rebuild(Body body, List<SurfaceLine> lines, Collider2D owner, float scaleX = 1f, float scaleY = 1f)
    {
        var fixtures = body.FixtureList;
        for (int i = fixtures.Count - 1; i >= 0; i--) body.Remove(fixtures[i]);
        foreach (var line in lines)
        {
            var vertices = Weld(line, scaleX, scaleY);
            Fixture fixture;
            if (line.Closed)
            {
                if (vertices.Count < 3) continue;
                fixture = body.CreateLoopShape(vertices);
            }
            else if (vertices.Count == 2) fixture = body.CreateEdge(vertices[0], vertices[1]);
            else if (vertices.Count > 2) fixture = body.CreateChainShape(vertices);
            else continue;
            fixture.Tag = owner;
        }
    }

    static Vertices Weld(SurfaceLine line, float scaleX, float scaleY)
    {
        var points = line.Points;
        var result = new Vertices(points.Length);
        const float weld2 = WeldDistance * WeldDistance;
        for (int i = 0; i < points.Length; i++)
        {
            var v = new Vector2(TerrainMath.ToFloat(points[i].X) * scaleX, TerrainMath.ToFloat(points[i].Y) * scaleY);
            if (result.Count > 0 && Distance2(result[^1], v) < weld2)
            {
                // An open line's last point stays where it is; the one before it gives way.
                if (!line.Closed && i == points.Length - 1 && result.Count > 1) result[^1] = v;
                continue;
            }
            result.Add(v);
        }
        if (line.Closed)
            while (result.Count > 1 && Distance2(result[^1], result[0]) < weld2) result.RemoveAt(result.Count - 1);
        return result;
    }

    static float Distance2(Vector2 a, Vector2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);
}
