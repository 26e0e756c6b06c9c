/*
 * Cuts polygons out of block-built sand and checks what must follow: area, version counters, the
 * Changed event, point tests and rim outlines. A test builds a terrain through TerrainScene,
 * passes a clip in the terrain's own coordinates to ExecuteClip, and compares blocks before and
 * after. Two counters differ: a block's Version rises when its own sand is cut, while its
 * Mesh.Version also rises when just its rim changes because a neighbour lost sand.
 */
using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Terrain;

namespace Corvalune.Engine.Tests.Terrain;

public class DestructibleTerrainCutTests
{
    [Theory]
    [InlineData(3.3f, 4.4f, 0.6f, 1f)]   // inside one block
    [InlineData(3f, 4f, 0.6f, 1f)]       // on a corner where four blocks meet
    [InlineData(2.5f, 2.5f, 1.7f, 1f)]   // swallows a whole block
    [InlineData(4.1f, 3.9f, 0.45f, 0.35f)]
    public void CircleCutRemovesExactlyThePolygonArea(float x, float y, float radius, float blockSize)
    {
        var s = new TerrainScene();
        var terrain = s.AddField(8f, 8f, blockSize);
        double before = terrain.SandArea;
        var clip = PolygonClip.Circle(new Vector2(x, y), radius, 10);

        terrain.ExecuteClip(clip);

        // The expected area comes from the clip's own vertices, not from pi r squared: ten sides
        // at radius 0.6 give about 1.058, the true circle 1.131. Abs drops the sign that Clipper
        // gives for winding direction, and AreaScale turns integer units back into world units.
        double clipArea = Math.Abs(Clipper.Area(new Path64(clip.GetVertices()))) / TerrainMath.AreaScale;
        Assert.Equal(clipArea, before - terrain.SandArea, 3);
        // The terrain's total must stay equal to the sum over its blocks, or the two have drifted
        // apart.
        Assert.Equal(terrain.SandArea, terrain.Blocks.Sum(b => b.Area), 9);
        Assert.Equal(1, terrain.Version);
    }

    [Fact]
    public void CutChangesExactlyTheBlocksItOverlaps()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(6f, 6f);
        // Taken before the cut, because building the field may already have raised the mesh
        // versions; only growth counts.
        var meshVersions = terrain.Blocks.ToDictionary(b => b, b => b.Mesh.Version);
        int changedEvents = 0;
        terrain.Changed += _ => changedEvents++;

        // A stroke from (1.5, 2.5) to (3.5, 2.5), radius 0.4: rows 2 only, columns 1 to 3.
        terrain.ExecuteClip(PolygonClip.Capsule(new Vector2(1.5f, 2.5f), new Vector2(3.5f, 2.5f), 0.4f, 16));

        // With its radius the stroke spans x 1.1 to 3.9 and y 2.1 to 2.9, so it stays clear of the
        // borders of rows 1 and 3 and columns 0 and 4.
        var changed = terrain.Blocks.Where(b => b.Version > 0).Select(b => (b.Column, b.Row)).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (1, 2), (2, 2), (3, 2) }, changed);
        foreach (var b in terrain.Blocks.Where(b => b.Version > 0)) Assert.True(b.Mesh.Version > meshVersions[b]);
        // Three blocks changed but one event was raised: Changed fires per cut, not per block.
        Assert.Equal(1, changedEvents);
    }

    [Fact]
    public void ClipMissingAllSandChangesNothing()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(4f, 4f);
        int events = 0;
        terrain.Changed += _ => events++;

        terrain.ExecuteClip(PolygonClip.Circle(new Vector2(10f, 10f), 0.5f));
        // This clip lies level with the sand but left of it, at negative x, where there is no
        // column to cut.
        terrain.ExecuteClip(PolygonClip.Circle(new Vector2(-3f, 2f), 0.5f));

        Assert.Equal(0, terrain.Version);
        Assert.Equal(0, events);
        Assert.Equal(16.0, terrain.SandArea, 9);
    }

    [Fact]
    public void ContainsPointSeesSandHolesAndOffset()
    {
        var s = new TerrainScene();
        var terrain = s.AddTerrain(1f, new Vector2(10f, -5f), TerrainScene.Rect(0f, 0f, 4f, 4f));
        terrain.ExecuteClip(PolygonClip.Circle(new Vector2(2f, 2f), 0.8f, 24));

        // ContainsPoint takes world positions, unlike ExecuteClip. With the offset (10, -5), this
        // point is local (0.5, 0.5), in sand; (12, -3) is local (2, 2), and (15, -3) is local (5,
        // 2), past the 4-wide square.
        Assert.True(terrain.ContainsPoint(new Vector2(10.5f, -4.5f)));
        Assert.False(terrain.ContainsPoint(new Vector2(12f, -3f)));   // hole centre
        Assert.False(terrain.ContainsPoint(new Vector2(0.5f, 0.5f)));  // where the terrain would be without its offset
        Assert.False(terrain.ContainsPoint(new Vector2(15f, -3f)));
    }

    [Fact]
    public void RimSkipsInnerSeamsAndFollowsCuts()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(2f, 1f);
        // The seam's end points are left out because (1, 0) and (1, 1) rightly belong to the outer
        // rim.
        static bool OnInnerSeam(Vector2 p) => MathF.Abs(p.X - 1f) < 1e-4f && p.Y > 1e-4f && p.Y < 1f - 1e-4f;

        Assert.All(terrain.Blocks, b => Assert.DoesNotContain(b.Mesh.Outlines.SelectMany(l => l), OnInnerSeam));
        Assert.All(terrain.Blocks, b => Assert.Single(b.Mesh.Outlines));

        terrain.ExecuteClip(PolygonClip.Circle(new Vector2(0.5f, 0.5f), 0.3f, 12));
        var left = terrain.Blocks.Single(b => b.Column == 0);
        // The hole spans 0.2 to 0.8, clear of the block's borders, so it adds a loop of its own to
        // the outer rim.
        Assert.Equal(2, left.Mesh.Outlines.Length);
        Assert.Contains(left.Mesh.Outlines, l => l.All(p => Vector2.Distance(p, new Vector2(0.5f, 0.5f)) < 0.31f));
    }

    [Fact]
    public void CutToABlockBorderExposesTheNeighboursEdge()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(2f, 1f);
        var right = terrain.Blocks.Single(b => b.Column == 1);
        int before = right.Mesh.Version;
        // Four points draw three sides as an open line, running from one end of the seam round to
        // the other.
        Assert.Equal(4, Assert.Single(right.Mesh.Outlines).Length); // three sides: the seam is inner sand

        // Removes the left block's sand up to the seam exactly, without touching the right block.
        terrain.ExecuteClip(new PolygonClip([new(-1f, -1f), new(1f, -1f), new(1f, 2f), new(-1f, 2f)]));

        // The right block lost no sand, so its Version stays 0, yet its mesh must be rebuilt
        // because the seam is now an open edge.
        Assert.Equal(0, right.Version);
        Assert.True(right.Mesh.Version > before);
        var rim = Assert.Single(right.Mesh.Outlines);
        Assert.Equal(5, rim.Length); // now the whole square, closed
        Assert.Equal(rim[0], rim[^1]);
    }
}
