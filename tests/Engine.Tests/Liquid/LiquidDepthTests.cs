using System.Numerics;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// How a deep pool carries its own weight: its water level against the level it would have at the
/// spacing shallow water settles at, how much tighter its floor packs than its upper layers, and
/// whether it comes to rest.
/// </summary>
public sealed class LiquidDepthTests
{
    const float Width = 3f;
    const int Rows = 40;

    [Fact]
    public void A_column_forty_particles_deep_keeps_its_volume_and_a_flat_surface_and_comes_to_rest()
    {
        float d0 = ShallowSpacing();
        int cols = (int)MathF.Round(Width / d0);
        var s = new LiquidScene();
        s.Box(Width, Rows * d0 * 2f);
        var water = s.Spawner("Water", new(0f, Rows * d0 / 2f), new(Width, Rows * d0), cols * Rows);
        // At rest: the median speed stays below 0.01 u/s for the last second of the ten.
        s.Seconds(9f);
        var slowest = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            s.Seconds(0.02f);
            slowest.Add(Median(LiquidScene.Live(water).Select(p => p.Velocity.Length())));
        }

        var ps = LiquidScene.Live(water).Select(p => p.Position).ToList();
        float level = Level(ps, Width, d0, out float range);
        float kept = Width * level / (ps.Count * d0 * d0);
        float bottom = Spacing(ps, 0f, level * 0.2f), upper = Spacing(ps, level * 0.6f, level * 0.8f);

        Assert.Equal(cols * Rows, ps.Count);
        // About 99 %: standing water carries the weight above it, so the floor packs no tighter
        // than the upper layers.
        Assert.InRange(kept, 0.97f, 1.03f);
        Assert.True(bottom / upper > 0.9f, $"floor spacing {bottom:F4} against upper layers {upper:F4}");
        Assert.True(range < 0.5f * d0, $"surface range {range:F4} against spacing {d0:F4}");
        Assert.All(ps, p => Assert.True(p.Y < level + 2f * d0, $"spray at {p}"));
        Assert.All(slowest, m => Assert.True(m < 0.01f, $"median speed {m:F4} u/s in the last second"));
    }

    static float Median(IEnumerable<float> values)
    {
        var a = values.Order().ToArray();
        return a[a.Length / 2];
    }

    /// <summary>Spacing of resting shallow water four layers deep: the square root of the area each particle takes.</summary>
    static float ShallowSpacing()
    {
        var s = new LiquidScene();
        s.Box(6f, 4f);
        var water = s.Spawner("Water", new(0f, 0.4f), new(6f, 0.7f), 150);
        s.Seconds(6f);
        var ps = LiquidScene.Live(water).Select(p => p.Position).ToList();
        float d = 0.15f;
        for (int i = 0; i < 3; i++) d = MathF.Sqrt(6f * Level(ps, 6f, d, out _) / ps.Count);
        Assert.InRange(d, 0.15f, 0.17f);
        return d;
    }

    /// <summary>The median of the highest particle of each spacing-wide bin away from the walls, plus half a spacing.</summary>
    static float Level(List<Vector2> ps, float width, float d, out float range)
    {
        // Whole bins only: a bin cut by the margin holds a sliver whose top may lie anywhere.
        float edge = width / 2f - 2f * d;
        var tops = ps.GroupBy(p => (int)MathF.Floor(p.X / d))
            .Where(g => g.Key * d >= -edge && (g.Key + 1) * d <= edge)
            .Select(g => g.Max(p => p.Y))
            .OrderBy(y => y)
            .ToList();
        range = tops[^1] - tops[0];
        return tops[tops.Count / 2] + d / 2f;
    }

    static float Spacing(List<Vector2> ps, float from, float to) =>
        MathF.Sqrt(Width * (to - from) / Math.Max(1, ps.Count(p => p.Y >= from && p.Y < to)));
}
