using Clipper2Lib;
using Corvalune.Engine.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Static chain-loop collision for integer polygons. Chain shapes reject near-duplicate points
/// (closer than the solver's linear slop), so points are welded first and rings left with fewer
/// than three points are dropped: such slivers are far thinner than anything that collides.
/// </summary>
internal static class ChainLoops
{
    /// <summary>A little above Aether's linear slop (0.005), so no edge is ever shorter than it.</summary>
    const float WeldDistance = 0.006f;

    public static void Rebuild(Body body, Paths64 polygons, Collider2D owner, float scaleX = 1f, float scaleY = 1f)
    {
        var fixtures = body.FixtureList;
        for (int i = fixtures.Count - 1; i >= 0; i--) body.Remove(fixtures[i]);
        foreach (var ring in polygons)
        {
            var vertices = Weld(ring, scaleX, scaleY);
            if (vertices.Count < 3) continue;
            var fixture = body.CreateLoopShape(vertices);
            fixture.Tag = owner;
        }
    }

    static Vertices Weld(Path64 ring, float scaleX, float scaleY)
    {
        var result = new Vertices(ring.Count);
        const float weld2 = WeldDistance * WeldDistance;
        foreach (var p in ring)
        {
            var v = new Vector2(TerrainMath.ToFloat(p.X) * scaleX, TerrainMath.ToFloat(p.Y) * scaleY);
            if (result.Count > 0 && Distance2(result[^1], v) < weld2) continue;
            result.Add(v);
        }
        while (result.Count > 1 && Distance2(result[^1], result[0]) < weld2) result.RemoveAt(result.Count - 1);
        return result;
    }

    static float Distance2(Vector2 a, Vector2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);
}
