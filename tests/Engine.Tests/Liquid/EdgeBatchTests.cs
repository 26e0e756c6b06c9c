using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// The edge tests of a batch (eight lanes at a time where the CPU has them) against the one-edge
/// loops they stand for, on edges around a point: short, long, degenerate, through the point and
/// parallel to its path. Any lane that rounds differently, or a hit taken out of order, shows here.
/// </summary>
public sealed class EdgeBatchTests
{
    const float R = 0.1f;

    sealed record Edge(float AX, float AY, float BX, float BY);

    /// <summary>Edges around (x, y) from a seed: a mix of every kind, up to a batch's capacity and past a lane group.</summary>
    static List<Edge> EdgesAround(int seed, float x, float y, int count)
    {
        var random = new Random(seed);
        float Near(float c, float spread) => c + (float)(random.NextDouble() * 2 - 1) * spread;
        var edges = new List<Edge>();
        for (int i = 0; i < count; i++)
        {
            float ax = Near(x, 0.3f), ay = Near(y, 0.3f);
            edges.Add((i % 6) switch
            {
                0 => new Edge(ax, ay, ax, ay),
                1 => new Edge(ax, y, Near(x, 0.3f), y),
                2 => new Edge(x - 0.2f, ay, x + 0.2f, ay),
                3 => new Edge(x, y, Near(x, 0.2f), Near(y, 0.2f)),
                4 => new Edge(ax, ay, ax + 0.2f, ay + 0.2f),
                _ => new Edge(ax, ay, Near(x, 0.3f), Near(y, 0.3f)),
            });
        }
        return edges;
    }

    static EdgeBatch Batch(List<Edge> edges, Span<int> ids, Span<float> scratch)
    {
        var batch = new EdgeBatch(ids, scratch, edges.Count);
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            batch.Ids[i] = i;
            batch.AX[i] = e.AX; batch.AY[i] = e.AY; batch.BX[i] = e.BX; batch.BY[i] = e.BY;
            batch.MinX[i] = MathF.Min(e.AX, e.BX); batch.MaxX[i] = MathF.Max(e.AX, e.BX);
            batch.MinY[i] = MathF.Min(e.AY, e.BY); batch.MaxY[i] = MathF.Max(e.AY, e.BY);
        }
        batch.Count = edges.Count;
        return batch;
    }

    /// <summary>The one-edge push test: the first edge from <paramref name="from"/> whose closest point is nearer than the radius.</summary>
    static int FirstWithinOneByOne(List<Edge> edges, int from, float x, float y, float skip)
    {
        for (int i = from; i < edges.Count; i++)
        {
            var e = edges[i];
            if (x < MathF.Min(e.AX, e.BX) - skip || x > MathF.Max(e.AX, e.BX) + skip || y < MathF.Min(e.AY, e.BY) - skip || y > MathF.Max(e.AY, e.BY) + skip) continue;
            SolidResolver.ClosestOnSegment(e.AX, e.AY, e.BX, e.BY, x, y, out float qx, out float qy);
            float dx = x - qx, dy = y - qy;
            if (!(dx * dx + dy * dy >= R * R)) return i;
        }
        return edges.Count;
    }

    /// <summary>The one-edge crossing test: the earliest edge the path crosses, the first of equal ones.</summary>
    static (bool Hit, float T, int Index) CrossingOneByOne(List<Edge> edges, float px, float py, float x, float y)
    {
        float tMin = 2f, dx = x - px, dy = y - py;
        int hit = -1;
        if (dx == 0f && dy == 0f) return (false, tMin, hit);
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            float ex = e.BX - e.AX, ey = e.BY - e.AY, denom = dx * ey - dy * ex;
            if (denom == 0f) continue;
            float wx = e.AX - px, wy = e.AY - py, cross = wx * ey - wy * ex;
            float t = cross / denom, u = (wx * dy - wy * dx) / denom;
            if (t <= 0f || t > 1f || u < 0f || u > 1f) continue;
            if (-wx * ey + wy * ex == 0f) continue;
            if (t < tMin) { tMin = t; hit = i; }
        }
        return (hit >= 0, tMin, hit);
    }

    public static TheoryData<int, int> Fixtures => new() { { 1, 3 }, { 2, 8 }, { 3, 9 }, { 4, 17 }, { 5, 31 }, { 6, 64 } };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Pushes_find_the_edges_the_one_edge_loop_finds_in_the_same_order(int seed, int count)
    {
        var random = new Random(seed * 31);
        for (int trial = 0; trial < 200; trial++)
        {
            float x = (float)random.NextDouble() * 20f - 10f, y = (float)random.NextDouble() * 20f - 10f;
            var edges = EdgesAround(seed * 1000 + trial, x, y, count);
            var batch = Batch(edges, new int[EdgeBatch.ScratchInts(count)], new float[EdgeBatch.ScratchFloats(count)]);
            float skip = StaticSegments.SafeReach(R, x, y);
            for (int from = 0; from <= count; from++)
            {
                int expected = FirstWithinOneByOne(edges, from, x, y, skip);
                Assert.Equal(expected, batch.FirstWithin(from, x, y, R, skip, out float qx, out float qy));
                if (expected == count) continue;
                var e = edges[expected];
                SolidResolver.ClosestOnSegment(e.AX, e.AY, e.BX, e.BY, x, y, out float ex, out float ey);
                Assert.Equal(BitConverter.SingleToUInt32Bits(ex), BitConverter.SingleToUInt32Bits(qx));
                Assert.Equal(BitConverter.SingleToUInt32Bits(ey), BitConverter.SingleToUInt32Bits(qy));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Crossings_are_the_earliest_the_one_edge_loop_finds_to_the_bit(int seed, int count)
    {
        var random = new Random(seed * 17);
        int crossed = 0;
        for (int trial = 0; trial < 300; trial++)
        {
            float px = (float)random.NextDouble() * 20f - 10f, py = (float)random.NextDouble() * 20f - 10f;
            // Short steps as a pool takes, long ones as a splash, and none at all.
            float reach = (trial % 3) switch { 0 => 0.01f, 1 => 0.3f, _ => 0f };
            float x = px + (float)(random.NextDouble() * 2 - 1) * reach, y = py + (float)(random.NextDouble() * 2 - 1) * reach;
            var edges = EdgesAround(seed * 1000 + trial, px, py, count);
            var batch = Batch(edges, new int[EdgeBatch.ScratchInts(count)], new float[EdgeBatch.ScratchFloats(count)]);
            var expected = CrossingOneByOne(edges, px, py, x, y);
            bool hit = batch.EarliestCrossing(px, py, x, y, out float t, out int index);
            Assert.Equal(expected.Hit, hit);
            Assert.Equal(expected.Index, index);
            Assert.Equal(BitConverter.SingleToUInt32Bits(expected.T), BitConverter.SingleToUInt32Bits(t));
            if (hit) crossed++;
        }
        Assert.True(crossed > 10, $"only {crossed} paths crossed an edge: the fixtures test too little");
    }
}
