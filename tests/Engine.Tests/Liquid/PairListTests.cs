using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// The pair list against a one-by-one search written out here: the same pairs in the same order, and
/// every weight, direction and density sum the same bits, after a search and after a refresh from
/// moved positions. Whatever width the CPU lends the list, one by one is what it must match.
/// </summary>
public sealed class PairListTests
{
    const float H = 0.36f;

    public static TheoryData<string> Clouds => new() { "pool", "coincident", "sparse", "clump" };

    /// <summary>Positions sorted into grid order, in arrays exactly as long as the particles (so the last few cannot be read eight at a time).</summary>
    static (NeighbourGrid Grid, float[] X, float[] Y) Cloud(string kind)
    {
        var random = new Random(kind.Length * 7919);
        var points = new List<(float X, float Y)>();
        switch (kind)
        {
            case "pool":
                for (int i = 0; i < 2400; i++)
                    points.Add(((i % 60) * 0.158f + random.NextSingle() * 0.05f, (i / 60) * 0.158f + random.NextSingle() * 0.05f));
                break;
            case "coincident":
                for (int i = 0; i < 1200; i++)
                    points.Add(((i % 40) * 0.158f + random.NextSingle() * 0.05f, (i / 40) * 0.158f + random.NextSingle() * 0.05f));
                // Every seventh one twice, and some three times: pairs with no direction of their own.
                for (int i = 0; i < 1200; i += 7) points.Add(points[i]);
                for (int i = 0; i < 1200; i += 49) points.Add(points[i]);
                break;
            case "sparse":
                // Lone particles far apart (runs with no pairs), and a few small drops.
                for (int i = 0; i < 300; i++) points.Add((random.NextSingle() * 40f, random.NextSingle() * 40f));
                for (int drop = 0; drop < 6; drop++)
                {
                    float cx = random.NextSingle() * 40f, cy = random.NextSingle() * 40f;
                    for (int i = 0; i < 25; i++) points.Add((cx + random.NextSingle() * 0.5f, cy + random.NextSingle() * 0.5f));
                }
                break;
            case "clump":
                // Far more in a cell than the list's first guess of room.
                for (int i = 0; i < 700; i++) points.Add((random.NextSingle() * 0.3f, random.NextSingle() * 0.3f));
                break;
        }
        int n = points.Count;
        float[] x = new float[n], y = new float[n];
        for (int i = 0; i < n; i++) (x[i], y[i]) = points[i];
        var grid = new NeighbourGrid();
        grid.Build(x, y, n, H, new LiquidWorkers());
        float[] sx = new float[n], sy = new float[n];
        for (int i = 0; i < n; i++)
        {
            sx[i] = x[grid.Order[i]];
            sy[i] = y[grid.Order[i]];
        }
        return (grid, sx, sy);
    }

    /// <summary>
    /// The particles in the order the list's stripes are worked on one thread: even stripes, then odd (a
    /// stripe adds into the first column of the next, so that order is part of every density sum).
    /// </summary>
    static IEnumerable<int> StripeOrder(PairList list)
    {
        for (int colour = 0; colour < 2; colour++)
            for (int s = colour; s < list.StripeCount; s += 2)
                for (int a = list.StripeStart[s]; a < list.StripeStart[s + 1]; a++)
                    yield return a;
    }

    /// <summary>The half-shell search one candidate at a time: the rest of the own column up to the row above, then three rows of the next.</summary>
    static (List<PairList.Pair>[] Pairs, float[] Rho, float[] RhoNear) OneByOne(NeighbourGrid grid, float[] x, float[] y, IEnumerable<int> order)
    {
        int n = x.Length;
        var pairs = new List<PairList.Pair>[n];
        float[] rho = new float[n], rhoNear = new float[n];
        float h2 = H * H, invH = 1f / H;
        foreach (int a in order)
        {
            pairs[a] = [];
            uint key = grid.Keys[a];
            float ra = 0f, rna = 0f;
            for (int pass = 0; pass < 2; pass++)
                for (int b = a + 1; b < n; b++)
                {
                    uint k = grid.Keys[b];
                    bool candidate = pass == 0 ? k < key + 2 : k >= key + 0x10000 - 1 && k < key + 0x10000 + 2;
                    if (!candidate) continue;
                    float dx = x[b] - x[a], dy = y[b] - y[a];
                    if (dx * dx + dy * dy >= h2) continue;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    var p = new PairList.Pair { J = b };
                    if (d > 1e-6f)
                    {
                        float inv = 1f / d;
                        p.NX = dx * inv;
                        p.NY = dy * inv;
                    }
                    else p.NX = ((a + b) & 1) == 0 ? 1f : -1f;
                    float w = 1f - d * invH, w2 = w * w, w3 = w2 * w;
                    p.W = w;
                    pairs[a].Add(p);
                    ra += w2;
                    rna += w3;
                    rho[b] += w2;
                    rhoNear[b] += w3;
                }
            rho[a] += ra;
            rhoNear[a] += rna;
        }
        return (pairs, rho, rhoNear);
    }

    /// <summary>The refresh one pair at a time, from the list's own pairs.</summary>
    static (List<PairList.Pair>[] Pairs, float[] Rho, float[] RhoNear) RefreshOneByOne(List<PairList.Pair>[] found, float[] x, float[] y, IEnumerable<int> order)
    {
        int n = x.Length;
        var pairs = new List<PairList.Pair>[n];
        float[] rho = new float[n], rhoNear = new float[n];
        float invH = 1f / H;
        foreach (int a in order)
        {
            pairs[a] = [];
            float ra = 0f, rna = 0f;
            foreach (var old in found[a])
            {
                var p = old;
                float dx = x[p.J] - x[a], dy = y[p.J] - y[a];
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1e-6f)
                {
                    float inv = 1f / d;
                    p.NX = dx * inv;
                    p.NY = dy * inv;
                }
                float w = MathF.Max(0f, 1f - d * invH), w2 = w * w, w3 = w2 * w;
                p.W = w;
                pairs[a].Add(p);
                ra += w2;
                rna += w3;
                rho[p.J] += w2;
                rhoNear[p.J] += w3;
            }
            rho[a] += ra;
            rhoNear[a] += rna;
        }
        return (pairs, rho, rhoNear);
    }

    static List<PairList.Pair>[] Listed(PairList list, int n)
    {
        var pairs = new List<PairList.Pair>[n];
        for (int s = 0; s < list.StripeCount; s++)
            for (int a = list.StripeStart[s]; a < list.StripeStart[s + 1]; a++)
                pairs[a] = list.Items[s][list.First[a]..list.End[a]].ToList();
        return pairs;
    }

    static void AssertSame((List<PairList.Pair>[] Pairs, float[] Rho, float[] RhoNear) expected, List<PairList.Pair>[] pairs, float[] rho, float[] rhoNear, string what)
    {
        for (int a = 0; a < pairs.Length; a++)
        {
            Assert.True(expected.Pairs[a].Count == pairs[a].Count, $"{what}: particle {a} has {pairs[a].Count} pairs, one by one {expected.Pairs[a].Count}");
            for (int k = 0; k < pairs[a].Count; k++)
            {
                PairList.Pair e = expected.Pairs[a][k], p = pairs[a][k];
                Assert.True(e.J == p.J && Bits(e.W) == Bits(p.W) && Bits(e.NX) == Bits(p.NX) && Bits(e.NY) == Bits(p.NY),
                    $"{what}: particle {a} pair {k}: ({p.J}, {p.W}, {p.NX}, {p.NY}), one by one ({e.J}, {e.W}, {e.NX}, {e.NY})");
            }
            Assert.True(Bits(expected.Rho[a]) == Bits(rho[a]) && Bits(expected.RhoNear[a]) == Bits(rhoNear[a]),
                $"{what}: particle {a} densities {rho[a]}, {rhoNear[a]}, one by one {expected.Rho[a]}, {expected.RhoNear[a]}");
        }
    }

    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    [Theory]
    [MemberData(nameof(Clouds))]
    public void Search_and_refresh_give_the_bits_of_one_pair_at_a_time(string kind)
    {
        var (grid, x, y) = Cloud(kind);
        int n = x.Length;
        var list = new PairList();
        var workers = new LiquidWorkers();
        float[] rho = new float[n], rhoNear = new float[n];
        // Twice: the second search reuses the arrays the first one grew.
        for (int round = 0; round < 2; round++)
        {
            Array.Clear(rho);
            Array.Clear(rhoNear);
            list.Build(grid, x, y, n, H, rho, rhoNear, workers);
        }
        Assert.True(kind == "clump" || list.StripeCount > 1, "the cloud spans several stripes");
        var expected = OneByOne(grid, x, y, StripeOrder(list));
        AssertSame(expected, Listed(list, n), rho, rhoNear, "search");
        Assert.Equal(expected.Pairs.Sum(p => p.Count), list.Count);

        // Moved, some pairs out of range and some particles onto their neighbours.
        var random = new Random(11);
        for (int i = 0; i < n; i++)
        {
            x[i] += (random.NextSingle() - 0.5f) * 0.2f;
            y[i] += (random.NextSingle() - 0.5f) * 0.2f;
        }
        for (int i = 5; i < n; i += 97) (x[i], y[i]) = (x[i - 1], y[i - 1]);
        Array.Clear(rho);
        Array.Clear(rhoNear);
        list.Refresh(x, y, rho, rhoNear, workers);
        AssertSame(RefreshOneByOne(expected.Pairs, x, y, StripeOrder(list)), Listed(list, n), rho, rhoNear, "refresh");
    }
}
