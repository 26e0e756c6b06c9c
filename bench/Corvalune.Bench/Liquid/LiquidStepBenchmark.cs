using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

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
        _runtime = new GameRuntime(new Log());
        var scene = _runtime.Scenes.CreateScene("Bench");
        var walls = scene.CreateNode("walls");
        walls.AddComponent(new EdgeCollider2D { points = [new(-5.25f, 19f), new(-5.25f, 0f), new(5.25f, 0f), new(5.25f, 19f), new(-5.25f, 19f)] });
        AddSandLumps(scene);
        for (int i = 0; i < 5; i++)
        {
            var body = scene.CreateNode("body" + i);
            body.LocalPosition = new Vector3(-3f + i * 1.5f, 12f, 0f);
            body.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
            if (i % 2 == 0) body.AddComponent(new CircleCollider2D { radius = 0.3f });
            else body.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.4f) });
        }
        // Spacing about 0.15: the column starts a little compressed and collapses like a dam.
        float height = MathF.Min(17f, Particles * 0.0225f / 6f);
        var spawner = scene.CreateNode("water");
        spawner.LocalPosition = new Vector3(-1.9f, 1.2f + height / 2f, 0f);
        spawner.AddComponent(new LiquidSpawner { prefillSize = new Vector2(6f, height), prefillCount = Particles });
        _liquid = LiquidWorld.Of(_runtime);
        _liquid.Settings.Workers = Workers;
        _runtime.Run(50, 0.02f);
    }

    /// <summary>Static chain loops shaped like dug sand: jagged lumps on the floor and along both walls.</summary>
    static void AddSandLumps(Scene scene)
    {
        var node = scene.CreateNode("sand");
        var owner = node.AddComponent<TerrainCollider>();
        var world = PhysicsWorld.Of(scene.Runtime).World;
        var body = world.CreateBody(AetherVector2.Zero, 0f, BodyType.Static);
        var random = new Random(7);
        void Lump(float cx, float cy, float radius)
        {
            var ring = new Vertices();
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f, r = radius * (0.75f + 0.25f * (float)random.NextDouble());
                ring.Add(new AetherVector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
            body.CreateLoopShape(ring).Tag = owner;
        }
        for (int i = 0; i < 10; i++) Lump(-4.7f + i * 1.05f, 0.2f, 0.5f);
        for (int j = 0; j < 8; j++)
        {
            Lump(-5.1f, 2f + j * 2f, 0.6f);
            Lump(5.1f, 2.5f + j * 2f, 0.6f);
        }
    }

    [Benchmark(Baseline = true)]
    public void LiquidStep() => _liquid.FixedStep(0.02f);

    [Benchmark]
    public void WholeFixedStep() => _runtime.Tick(0.02f);
}
