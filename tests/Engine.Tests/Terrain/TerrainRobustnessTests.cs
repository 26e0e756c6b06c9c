/*
 * Feeds destructible terrain bad outlines, bad clips and long runs of random cuts, and checks that
 * its area, meshes and error log stay consistent. Each test builds its own TerrainScene, adds
 * terrain through AddTerrain or AddField, and may then cut it with ExecuteClip. Results are read
 * back from SandArea, Blocks and the captured log, so no test shares terrain with another.
 * FixedClip supplies clip shapes whose vertices and bounds are handed over unchanged.
 */
using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Terrain;

namespace Corvalune.Engine.Tests.Terrain;

public class TerrainRobustnessTests
{
    public sealed class FixedClip(List<Point64> vertices, ClipBounds bounds) : IClip
    {
        public ClipBounds GetBounds() => bounds;
        public List<Point64> GetVertices() => vertices;
        /// <summary>
        /// Claims an overlap with any block, so this check cannot be what screens out a degenerate
        /// clip.
        /// </summary>
        public bool CheckBlockOverlapping(Vector2 p, float size) => true;
    }

    static readonly ClipBounds Everywhere = new(new Vector2(-100f), new Vector2(100f));

    /// <summary>
    /// The first four cases enclose no area but have usable bounds. The last two have a proper
    /// triangle and spoil only the bounds, with NaN or with lower above upper.
    /// </summary>
    public static TheoryData<string, FixedClip> DegenerateClips => new()
    {
        { "no vertices", new FixedClip([], Everywhere) },
        { "two points", new FixedClip([new(100000, 100000), new(200000, 200000)], Everywhere) },
        { "collinear", new FixedClip([new(0, 100000), new(200000, 100000), new(400000, 100000)], Everywhere) },
        { "one point thrice", new FixedClip([new(150000, 150000), new(150000, 150000), new(150000, 150000)], Everywhere) },
        { "NaN bounds", new FixedClip([new(0, 0), new(300000, 0), new(300000, 300000)], new ClipBounds(new Vector2(float.NaN), new Vector2(2f))) },
        { "inverted bounds", new FixedClip([new(0, 0), new(300000, 0), new(300000, 300000)], new ClipBounds(new Vector2(3f), new Vector2(1f))) },
    };

    [Theory]
    [MemberData(nameof(DegenerateClips))]
    public void DegenerateClipChangesNothing(string _, FixedClip clip)
    {
        var s = new TerrainScene();
        var terrain = s.AddField(4f, 4f);

        terrain.ExecuteClip(clip);

        // A clip that removes nothing must leave Version at 0 as well as the 4 x 4 = 16 area.
        Assert.Equal(0, terrain.Version);
        Assert.Equal(16.0, terrain.SandArea, 9);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void SelfIntersectingBowtieIsCleanedAndLogged()
    {
        var s = new TerrainScene();
        // The edges cross at (1, 1), giving two triangles of area 1 with opposite winding. Their
        // signed areas cancel to 0, so the expected 2.0 holds only if both lobes count as sand.
        Vector2[] bowtie = [new(0f, 0f), new(2f, 2f), new(2f, 0f), new(0f, 2f)];

        var terrain = s.AddTerrain(1f, Vector2.Zero, bowtie);

        var error = Assert.Single(s.Log.Errors);
        Assert.Contains("'Sand'", error);
        Assert.Contains("outline 0 crosses itself", error);
        Assert.Equal(2.0, terrain.SandArea, 6); // both lobes of the bowtie
        Assert.All(terrain.Blocks, b => Assert.Equal(b.Area, b.Mesh.Area(), 5));
        // The centre lies 0.4 / sqrt(2) = 0.283 from the lobe edges y = x and y = 2 - x, so a
        // radius of 0.3 shaves a thin sliver off the cleaned outline.
        terrain.ExecuteClip(PolygonClip.Circle(new Vector2(1f, 0.6f), 0.3f));
        Assert.True(terrain.SandArea < 2.0);
    }

    [Fact]
    public void InvalidOutlinesAreSkippedWithOneErrorLine()
    {
        var s = new TerrainScene();
        // The numbers in the messages are positions in this argument list, counted from 0. Only
        // outline 0 is usable, which leaves 2 x 2 = 4 of sand, and the three complaints share a
        // single log entry.
        var terrain = s.AddTerrain(1f, Vector2.Zero,
            TerrainScene.Rect(0f, 0f, 2f, 2f),
            [new(0f, 0f), new(1f, 1f)],
            [new(0f, 5f), new(float.NaN, 6f), new(1f, 6f)],
            [new(3f, 3f), new(4f, 4f), new(5f, 5f)]);

        var error = Assert.Single(s.Log.Errors);
        Assert.Contains("'Sand'", error);
        Assert.Contains("outline 1 has fewer than 3 points", error);
        Assert.Contains("outline 2 has a point that is not a number", error);
        Assert.Contains("outline 3 has zero area", error);
        Assert.Equal(4.0, terrain.SandArea, 9);
    }

    [Fact]
    public void HoleWoundTheOtherWayStaysEmpty()
    {
        var s = new TerrainScene();
        // Runs clockwise while Rect runs counter-clockwise, so the overlap is empty: 16 - 4 = 12.
        Vector2[] hole = [new(1f, 1f), new(1f, 3f), new(3f, 3f), new(3f, 1f)];

        var terrain = s.AddTerrain(1f, Vector2.Zero, TerrainScene.Rect(0f, 0f, 4f, 4f), hole);

        Assert.Empty(s.Log.Errors);
        Assert.Equal(12.0, terrain.SandArea, 9);
        Assert.False(terrain.ContainsPoint(new Vector2(2f, 2f)));
        Assert.True(terrain.ContainsPoint(new Vector2(0.5f, 2f)));
    }

    /// <summary>
    /// The fixed seeds make a failing run repeatable. The block sizes include 1.3, which does not
    /// divide the 6-unit field evenly.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1.3f)]
    public void RepeatedRandomCutsKeepMeshesMatchingTheSand(int seed, float blockSize)
    {
        var s = new TerrainScene();
        var terrain = s.AddTerrain(blockSize, Vector2.Zero,
            TerrainScene.Rect(0f, 0f, 6f, 6f), [new(1f, 1f), new(1.5f, 4f), new(2f, 1.2f)]);
        var random = new Random(seed);

        for (int i = 0; i < 150; i++)
        {
            // Centres range from -0.5 to 6.5, so some cuts hang over the field's edge. All five
            // random numbers are drawn whichever shape is used; adding or reordering a draw
            // changes the cuts that follow.
            var a = new Vector2(random.NextSingle() * 7f - 0.5f, random.NextSingle() * 7f - 0.5f);
            var b = a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.8f;
            float radius = 0.1f + random.NextSingle() * 0.5f;
            // Every third cut is a circle whose last argument runs from 3 to 19; the others are
            // capsules.
            terrain.ExecuteClip(i % 3 == 0 ? PolygonClip.Circle(a, radius, 3 + i % 17) : PolygonClip.Capsule(a, b, radius));
        }

        Assert.Empty(s.Log.Errors);
        Assert.Equal(terrain.Blocks.Sum(b => b.Area), terrain.SandArea, 6);
        foreach (var block in terrain.Blocks)
        {
            var mesh = block.Mesh;
            Assert.Equal(block.Area, mesh.Area(), 1e-4);
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                Vector2 p0 = mesh.Vertices[mesh.Triangles[t]], p1 = mesh.Vertices[mesh.Triangles[t + 1]], p2 = mesh.Vertices[mesh.Triangles[t + 2]];
                // The cross product is twice the signed area. Zero is accepted, so a sliver
                // triangle passes but a flipped one does not.
                Assert.True((p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X) >= 0f, "triangles wind counter-clockwise");
            }
            // Polygon points are in world units times TerrainMath.Scale, so the block bounds are
            // scaled before comparing, with one scaled unit of slack for rounding.
            Assert.All(block.Polygons.SelectMany(r => r), p =>
                Assert.True(p.X >= block.Bounds.lowerBound.X * TerrainMath.Scale - 1 && p.X <= block.Bounds.upperBound.X * TerrainMath.Scale + 1));
        }
    }
}
