using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>The grid's order is the stable sort of the particles by cell key, whichever way the sort is done.</summary>
public sealed class NeighbourGridTests
{
    const float Cell = 0.36f;

    /// <summary>
    /// Pools small and large enough for their keys to be made in chunks (both sorted in one pass over
    /// their cells), sprays over a wide box, one chunk and several (sorted byte by byte), one particle,
    /// one crowded cell.
    /// </summary>
    public static TheoryData<string, int> Clouds => new() { { "pool", 3000 }, { "spray", 400 }, { "pool", 12000 }, { "spray", 12000 }, { "pool", 1 }, { "cell", 500 } };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void Particles_are_in_the_stable_order_of_their_cell_keys(string kind, int count)
    {
        var random = new Random(count);
        float[] x = new float[count], y = new float[count];
        int width = (int)MathF.Sqrt(count) + 1;
        for (int i = 0; i < count; i++)
            (x[i], y[i]) = kind switch
            {
                "pool" => ((i % width) * 0.158f + random.NextSingle() * 0.1f, (i / width) * 0.158f + random.NextSingle() * 0.1f),
                "spray" => (random.NextSingle() * 300f - 150f, random.NextSingle() * 80f),
                _ => (5f + random.NextSingle() * 0.3f, 2f + random.NextSingle() * 0.3f),
            };
        var grid = new NeighbourGrid();
        // Twice, so the second build reuses what the first one grew.
        grid.Build(x, y, count, Cell, new LiquidWorkers());
        grid.Build(x, y, count, Cell, new LiquidWorkers());

        var keys = Enumerable.Range(0, count).Select(i => NeighbourGrid.Key(grid.Column(x[i]), grid.Row(y[i]))).ToArray();
        var expected = Enumerable.Range(0, count).OrderBy(i => keys[i]).ToArray();
        Assert.Equal(expected, grid.Order[..count]);
        Assert.Equal(expected.Select(i => keys[i]), grid.Keys[..count]);
        grid.FindRanks();
        Assert.Equal(Enumerable.Range(0, count), Enumerable.Range(0, count).Select(i => grid.Order[grid.Rank[i]]));

        // Bounds handed in by the threads that wrote the positions, and the sorted keys left to the caller: the same grid.
        var later = new NeighbourGrid();
        later.ExpectBounds();
        int half = count / 2;
        later.AddBounds(x[..half].Append(float.MaxValue).Min(), y[..half].Append(float.MaxValue).Min());
        later.AddBounds(x[half..].Min(), y[half..].Min());
        later.Build(x, y, count, Cell, new LiquidWorkers(), keysLater: true);
        if (later.KeysDue) later.SortKeys(0, count);
        Assert.Equal(expected, later.Order[..count]);
        Assert.Equal(grid.Keys[..count], later.Keys[..count]);
    }
}
