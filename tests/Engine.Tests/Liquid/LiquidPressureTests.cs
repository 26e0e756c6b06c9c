using System.Numerics;
using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>The pressure standing water carries from step to step: deep pools keep their volume, and it stays with its particle.</summary>
public sealed class LiquidPressureTests
{
    const float Spacing = 0.16f;

    static (LiquidScene Scene, LiquidSpawner Water) Column(int rows, float seconds)
    {
        var s = new LiquidScene();
        s.Box(3f, 14f);
        var water = s.Spawner("Water", new(0f, rows * Spacing / 2f), new(3f, rows * Spacing), 19 * rows, defaultCount: 40);
        s.Seconds(seconds);
        return (s, water);
    }

    /// <summary>Particles per unit area between two heights, across the box.</summary>
    static float Density(List<Vector2> ps, float from, float to) => ps.Count(p => p.Y >= from && p.Y < to) / (3f * (to - from));

    [Fact]
    public void A_column_forty_particles_deep_keeps_its_volume_and_its_floor_is_not_squeezed()
    {
        const int rows = 40;
        var (_, water) = Column(rows, 10f);

        var ps = LiquidScene.Live(water).Select(p => p.Position).ToList();
        // Whole spacing-wide bins away from the walls.
        var tops = ps.Where(p => MathF.Abs(p.X) < 7 * Spacing).GroupBy(p => (int)MathF.Floor(p.X / Spacing)).Select(g => g.Max(p => p.Y)).Order().ToList();
        float level = tops[tops.Count / 2] + Spacing / 2f;
        float bottom = Density(ps, 0f, 0.2f * level), upper = Density(ps, 0.6f * level, 0.8f * level);

        Assert.True(level > 0.95f * rows * Spacing, $"the column sank to {level / (rows * Spacing):P1} of its height");
        Assert.True(bottom < 1.1f * upper, $"the floor is packed {bottom / upper:F3} times as tight as the upper layers");
    }

    [Fact]
    public void Carried_pressure_stays_with_its_particle_when_others_leave_and_starts_at_zero_on_a_reused_slot()
    {
        var (s, water) = Column(30, 4f);
        var store = s.Liquid.Store;
        var live = LiquidScene.Live(water).OrderBy(p => p.Position.Y).ToList();
        float deepest = store.Pressure[live[0].Slot];
        Assert.True(deepest > 0f, "the floor of a settled column carries no pressure");

        // The deepest particles leave (largest pressures); every fourth, so the pool stays standing.
        var gone = live.Take(120).Where((_, i) => i % 4 == 0).ToList();
        var kept = live.Except(gone).ToList();
        var before = kept.ToDictionary(p => p, p => store.Pressure[p.Slot]);
        foreach (var p in gone) p.Deactivate();
        Assert.All(gone, p => Assert.Equal(0f, store.Pressure[p.Slot]));

        s.Runtime.Tick(0.02f);
        // Each particle moves only a small share of the way to its new weight in one step.
        Assert.All(kept, p => Assert.InRange(store.Pressure[p.Slot], before[p] - 0.1f * deepest, before[p] + 0.1f * deepest));

        // The pool's slots come back as drops thrown from high above the water.
        water.Node.LocalPosition = new Vector3(0f, 12f, 0f);
        water.StartEmitting(gone.Count);
        for (int i = 0; i < 5; i++)
        {
            s.Runtime.Tick(0.02f);
            var flying = LiquidScene.Live(water).Where(p => p.Position.Y > 8f).ToList();
            Assert.All(flying, p => Assert.Equal(0f, store.Pressure[p.Slot]));
        }
        Assert.Contains(gone, p => p.IsLive && p.Position.Y > 8f);
    }
}
