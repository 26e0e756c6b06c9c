/*
 * Lays out the particles once in the constructor and afterwards only computes where to draw them.
 * Collect derives each position from the stored home, the phase and the clock, so no movement
 * accumulates and equal clock times give equal pictures. Pools supplies the surface heights and
 * the order in which the looks are added.
 */
using System.Numerics;
using Corvalune.Desktop.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// Still pools of particles with a gentle surface wave, one pool per look, standing in for the
/// particle solver so the metaball drawing can be seen and measured on its own.
/// </summary>
public sealed class DemoLiquid : ILiquidSource
{
    const float Spacing = 0.16f;

    readonly GameRuntime _runtime;
    readonly List<(LiquidLook Look, Vector2 Home, Color Color, float Phase)> _particles = new();

    public DemoLiquid(GameRuntime runtime)
    {
        _runtime = runtime;
        Pools =
        [
            new DemoPool(LiquidLook.Water, new Vector2(-5.2f, -1.2f), new Vector2(-0.3f, 2.4f), new Color(0.2f, 0.58f, 0.95f)),
            new DemoPool(LiquidLook.Lava, new Vector2(0.3f, -0.6f), new Vector2(5.2f, 1.8f), new Color(1f, 0.36f, 0.08f)),
            new DemoPool(LiquidLook.Poison, new Vector2(-5.2f, -5.6f), new Vector2(-2.0f, -2.6f), new Color(0.45f, 0.85f, 0.2f)),
            new DemoPool(LiquidLook.Stone, new Vector2(2.0f, -5.2f), new Vector2(5.2f, -3.2f), new Color(0.55f, 0.55f, 0.58f)),
        ];
        // The fixed seed repeats the same layout on each run, as long as the NextDouble calls keep
        // their order.
        var random = new Random(7);
        foreach (var pool in Pools)
        {
            int row = 0;
            // Odd rows start half a spacing further right and rows lie 0.87 of a spacing apart,
            // close to sqrt(3)/2, so neighbours form nearly equilateral triangles.
            for (float y = pool.Min.Y + Spacing * 0.5f; y < pool.Max.Y; y += Spacing * 0.87f, row++)
                for (float x = pool.Min.X + Spacing * (row % 2 == 0 ? 0.5f : 1f); x < pool.Max.X; x += Spacing)
                {
                    var jitter = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * Spacing * 0.2f;
                    _particles.Add((pool.Look, new Vector2(x, y) + jitter, pool.Color, (float)random.NextDouble() * 6.28f));
                }
        }
    }

    public DemoPool[] Pools { get; }

    public int Count => _particles.Count;

    public float ParticleRadius => Spacing * 0.5f;

    public void Collect(LiquidBatch batch)
    {
        float t = _runtime.Clock.Time;
        foreach (var pool in Pools)
        {
            foreach (var (look, home, color, phase) in _particles)
            {
                // Particles are matched by look, not by pool, so two pools sharing a look would
                // add their particles twice.
                if (look != pool.Look) continue;
                // Waves only near the surface; stone does not move.
                float depth = Math.Clamp(1f - (pool.Max.Y - home.Y) / 1.2f, 0f, 1f);
                // With the water surface at 2.4, a home at y = 1.8 has depth 0.5, so its wave
                // reaches at most 0.04.
                float wave = look == LiquidLook.Stone ? 0f : depth * 0.08f * MathF.Sin(home.X * 2.2f + t * 2f);
                float wobble = look == LiquidLook.Stone ? 0f : 0.015f * MathF.Sin(t * 3f + phase);
                batch.Add(look, home + new Vector2(wobble, wave + wobble), color);
            }
        }
    }
}
