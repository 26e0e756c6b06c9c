using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Runtime;

namespace Corvalune.Bench.Liquid;

/// <summary>
/// One 0.02 s liquid step in a level-sized box (10.5 × 19 units) lined with terrain-like static
/// chain loops (jagged sand lumps along the floor and walls) and five floating bodies, after a
/// second of dam-break flow so the liquid is moving. Also the whole fixed step (physics + liquid +
/// contact dispatch) to show what the rest of the frame adds. The box has a lid so all the particles
/// stay in it however it sloshes. <see cref="Workers"/> 1 is the one-core figure; 0 lets the liquid
/// use all but one core.
/// </summary>
[MemoryDiagnoser]
public class LiquidStepBenchmark
{
    GameRuntime _runtime = null!;
    LiquidWorld _liquid = null!;

    [Params(500, 2000, 5000)]
    public int Particles { get; set; }

    [Params(1, 0)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void BuildLevel()
    {
        var (runtime, scene) = LiquidBenchScene.Create();
        _runtime = runtime;
        LiquidBenchScene.Box(scene, -5.25f, 5.25f, 19f);
        LiquidBenchScene.SandLumps(scene, -5.25f, 5.25f, 19f);
        LiquidBenchScene.Bodies(scene, -3.75f, 3.75f, 12f, 5);
        // Spacing about 0.15: the column starts a little compressed and collapses like a dam.
        float height = MathF.Min(17f, Particles * 0.0225f / 6f);
        LiquidBenchScene.Water(scene, new Vector2(-1.9f, 1.2f + height / 2f), new Vector2(6f, height), Particles);
        _liquid = LiquidWorld.Of(_runtime);
        _liquid.Settings.Workers = Workers;
        _runtime.Run(50, 0.02f);
    }

    [Benchmark(Baseline = true)]
    public void LiquidStep() => SettledPoolBenchmark.Step(_runtime, _liquid);

    [Benchmark]
    public void WholeFixedStep() => _runtime.Tick(0.02f);
}
