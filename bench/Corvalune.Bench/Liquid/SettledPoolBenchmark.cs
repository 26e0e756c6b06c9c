using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Runtime;

namespace Corvalune.Bench.Liquid;

/// <summary>
/// One 0.02 s liquid step of a pool at rest, twice as wide as deep, in a box lined with dug-sand
/// lumps, with three light bodies floating on it; 1k to 20k particles, so the cost per particle
/// shows whether the liquid scales linearly. <see cref="Workers"/> 1 is one core; 0 lets the liquid
/// choose from all but one core.
/// </summary>
[MemoryDiagnoser]
public class SettledPoolBenchmark
{
    GameRuntime _runtime = null!;
    LiquidWorld _liquid = null!;

    /// <summary>
    /// Steps a pool is left to settle before it is timed: 20 s, as the deep ones (20k particles are
    /// about 16 units deep) take that long to take up the weight of the water above.
    /// </summary>
    public const int SettleSteps = 1000;

    [Params(1000, 2000, 5000, 10000, 20000)]
    public int Particles { get; set; }

    [Params(1, 0)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Settle()
    {
        (_runtime, _liquid) = Build(Particles, Workers);
        _runtime.Run(SettleSteps, 0.02f);
    }

    /// <summary>The pool, not yet settled.</summary>
    public static (GameRuntime, LiquidWorld) Build(int particles, int workers)
    {
        var (runtime, scene) = LiquidBenchScene.Create();
        float depth = MathF.Sqrt(particles * LiquidBenchScene.AreaPerParticle / 2f), width = 2f * depth;
        float left = -width / 2f - 0.6f, right = width / 2f + 0.6f;
        LiquidBenchScene.Box(scene, left, right, depth * 2f + 2f);
        LiquidBenchScene.SandLumps(scene, left, right, depth * 2f + 2f);
        LiquidBenchScene.Bodies(scene, left + 1f, right - 1f, depth + 1f, 3);
        LiquidBenchScene.Water(scene, new Vector2(0f, 0.75f + depth / 2f), new Vector2(width, depth), particles);
        var liquid = LiquidWorld.Of(runtime);
        liquid.Settings.Workers = workers;
        return (runtime, liquid);
    }

    [Benchmark]
    public void LiquidStep() => Step(_runtime, _liquid);

    /// <summary>
    /// One liquid step and the contact dispatch the runtime does after it; without the dispatch the
    /// contact reports would pile up over the run and their list's growth would count as the step's.
    /// </summary>
    public static void Step(GameRuntime runtime, LiquidWorld liquid)
    {
        liquid.FixedStep(0.02f);
        runtime.Contacts.Dispatch();
    }
}
