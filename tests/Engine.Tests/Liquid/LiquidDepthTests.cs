using System.Numerics;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// How a deep pool carries its own weight: its water level against the level it would have at the
/// spacing shallow water settles at, and how much tighter its floor packs than its upper layers.
/// </summary>
public sealed class LiquidDepthTests
{
    const float Width = 3f;
    const int Rows = 40;

    [Fact]
    public void A_column_forty_particles_deep_keeps_most_of_its_volume_and_a_flat_surface()
    {
        float d0 = ShallowSpacing();
        int cols = (int)MathF.Round(Width / d0);
        var s = new LiquidScene();
        s.Box(Width, Rows * d0 * 2f);
        var water = s.Spawner("Water", new(0f, Rows * d0 / 2f), new(Width, Rows * d0), cols * Rows);
        s.Seconds(10f);

        var ps = LiquidScene.Live(water).Select(p => p.Position).ToList();
        float level = Level(ps, Width, d0, out float range);
        float kept = Width * level / (ps.Count * d0 * d0);
        float bottom = Spacing(ps, 0f, level * 0.2f), upper = Spacing(ps, level * 0.6f, level * 0.8f);

        Assert.Equal(cols * Rows, ps.Count);
        // 83 % today: the floor packs tighter under the weight above it, and upper layers settle
        // tighter than the shallow-water average, whose loose surface and floor row it includes.
        Assert.InRange(kept, 0.8f, 1.03f);
        Assert.True(bottom / upper > 0.9f, $"floor spacing {bottom:F4} against upper layers {upper:F4}");
        Assert.True(range < 0.5f * d0, $"surface range {range:F4} against spacing {d0:F4}");
        Assert.All(ps, p => Assert.True(p.Y < level + 2f * d0, $"spray at {p}"));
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
        var tops = ps.Where(p => MathF.Abs(p.X) < width / 2f - 2f * d)
            .GroupBy(p => (int)MathF.Floor(p.X / d))
            .Select(g => g.Max(p => p.Y))
            .OrderBy(y => y)
            .ToList();
        range = tops[^1] - tops[0];
        return tops[tops.Count / 2] + d / 2f;
    }

    static float Spacing(List<Vector2> ps, float from, float to) =>
        MathF.Sqrt(Width * (to - from) / Math.Max(1, ps.Count(p => p.Y >= from && p.Y < to)));
}
