/*
 * Checks FieldSum, which adds soft round blobs into a grid of texels, by working out the same sums
 * the slow way and comparing. Blobs makes repeatable random input, Summed runs the code under test
 * on a grid filled beforehand, and Expected gives the reference value of one texel. Further cases
 * pin the exact values of a single blob, equal results across thread counts and the treatment of
 * NaN and infinite positions.
 */
using System.Numerics;
using Corvalune.Desktop.Liquid;

namespace Corvalune.Desktop.Tests.Liquid;

public class FieldSumTests
{
    /// <summary>
    /// Texel (x, y) sits at y * Width + x; with unequal sides a swapped x and y shows up as wrong
    /// sums.
    /// </summary>
    const int Width = 61, Height = 97;

    /// <summary>Blobs all over the field, across its edges and band borders, and some beyond it.</summary>
    static (Vector2[] Middles, Vector4[] Colors) Blobs(int count, int seed)
    {
        var random = new Random(seed);
        var middles = new Vector2[count];
        var colors = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            // Scaling by Width + 24 and shifting by 12 puts x between -12 and 73, so some blobs
            // reach in from outside.
            middles[i] = new Vector2(random.NextSingle() * (Width + 24) - 12, random.NextSingle() * (Height + 24) - 12);
            // The alpha of 0.5 must not reach the sums: Expected uses 1 instead, so W adds up the
            // bare weights.
            colors[i] = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.5f);
        }
        return (middles, colors);
    }

    static FieldSum Summed(Vector2[] middles, Vector4[] colors, float radius, int firstRow, int lastRow, FieldWorkers workers, float before = 0f)
    {
        var field = new FieldSum();
        field.Ensure(Width, Height);
        // Filled before summing, so a covered row that is added to rather than overwritten ends up
        // wrong.
        Array.Fill(field.Texels, new Vector4(before));
        field.Reserve(middles.Length);
        middles.CopyTo(field.Middles);
        colors.CopyTo(field.Colors);
        field.Sum(middles.Length, radius, firstRow, lastRow, workers);
        return field;
    }

    /// <summary>Every blob against every texel, one at a time.</summary>
    static Vector4 Expected(Vector2[] middles, Vector4[] colors, float radius, int x, int y)
    {
        var sum = Vector4.Zero;
        for (int i = 0; i < middles.Length; i++)
        {
            float dx = (x + 0.5f - middles[i].X) / radius, dy = (y + 0.5f - middles[i].Y) / radius;
            // s is 1 at the middle, 0 at the radius and negative beyond, where the blob is
            // skipped; half a radius away it is 0.75, a weight of about 0.42.
            float s = 1f - (dx * dx + dy * dy);
            if (s > 0f) sum += new Vector4(colors[i].X, colors[i].Y, colors[i].Z, 1f) * (s * s * s);
        }
        return sum;
    }

    [Theory]
    [InlineData(1.5f, 0, Height, 3)]
    [InlineData(3.84f, 0, Height, 3)]
    [InlineData(7.7f, 0, Height, 7)]
    [InlineData(3.84f, 20, 61, 2)]   // only the rows the liquid covers
    [InlineData(12f, 0, Height, 0)]  // taller than a band of the smallest reach: fewer bands
    public void Sums_every_blob_into_the_texels_it_covers(float radius, int firstRow, int lastRow, int helpers)
    {
        var (middles, colors) = Blobs(400, 7);
        using var workers = new FieldWorkers(helpers);
        var field = Summed(middles, colors, radius, firstRow, lastRow, workers, before: -1f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var got = field.Texels[y * Width + x];
                if (y < firstRow || y >= lastRow)
                {
                    // lastRow is exclusive: for 20 to 61, rows 0 to 19 and 61 to 96 must keep the
                    // -1.
                    Assert.Equal(new Vector4(-1f), got);
                    continue;
                }
                var want = Expected(middles, colors, radius, x, y);
                Assert.True(Vector4.Distance(want, got) <= 1e-4f * (1f + want.W), $"texel {x}, {y}: {got} where {want}");
            }
    }

    [Fact]
    public void A_blob_weighs_one_at_its_middle_and_nothing_at_its_rim()
    {
        using var workers = new FieldWorkers(0);
        var field = Summed([new Vector2(30.5f, 40.5f)], [new Vector4(0.2f, 0.4f, 0.6f, 1f)], 4f, 0, Height, workers);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), field.Texels[40 * Width + 30]);
        // Texel 34 has its centre at 34.5, a full radius of 4 away; texel 33 is 3 away, so its
        // weight is 0.4375 cubed, about 0.08.
        Assert.Equal(Vector4.Zero, field.Texels[40 * Width + 34]);
        Assert.Equal(Vector4.Zero, field.Texels[44 * Width + 30]);
        Assert.True(field.Texels[40 * Width + 33].W > 0f);
    }

    [Fact]
    public void The_sums_are_the_same_bits_for_any_number_of_threads()
    {
        var (middles, colors) = Blobs(3000, 11);
        using var one = new FieldWorkers(0);
        using var many = new FieldWorkers(7);
        var alone = Summed(middles, colors, 3.84f, 0, Height, one);
        // Compared without tolerance: float addition depends on its order, so thread timing must
        // not change the order in which blobs are added.
        for (int run = 0; run < 20; run++)
            Assert.Equal(alone.Texels, Summed(middles, colors, 3.84f, 0, Height, many).Texels);
    }

    [Fact]
    public void Blobs_not_at_a_finite_place_are_left_out()
    {
        using var workers = new FieldWorkers(2);
        var middles = new[] { new Vector2(float.NaN, 10f), new Vector2(10f, float.NaN), new Vector2(float.PositiveInfinity, 5f), new Vector2(20.5f, 30.5f) };
        var colors = new Vector4[middles.Length];
        Array.Fill(colors, Vector4.One);
        var field = Summed(middles, colors, 3f, 0, Height, workers);
        Assert.All(field.Texels, t => Assert.True(float.IsFinite(t.W)));
        Assert.Equal(1f, field.Texels[30 * Width + 20].W);
    }
}
