using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;

namespace Corvalune.Bench.Physics;

/// <summary>
/// One 0.02 s physics step of 200 dynamic bodies (boxes and circles, 0.4 units) piled on the floor
/// of an 11-unit-wide level, with node sync and contact tracking. Settled lets resting bodies sleep
/// as a level does; awake forbids sleeping, the cost while everything is still moving.
/// </summary>
[MemoryDiagnoser]
public class BodyPileBenchmark
{
    const int Bodies = 200;

    GameRuntime _runtime = null!;
    PhysicsWorld _world = null!;

    [Params(false, true)]
    public bool KeepAwake { get; set; }

    [GlobalSetup]
    public void BuildPile()
    {
        _runtime = new GameRuntime(new Log());
        var scene = _runtime.Scenes.CreateScene("Bench");
        var walls = scene.CreateNode("walls");
        walls.AddComponent(new EdgeCollider2D { points = [new(0f, 20f), new(0f, 0f), new(11f, 0f), new(11f, 20f)] });
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < Bodies; i++)
        {
            var node = scene.CreateNode("body" + i);
            node.LocalPosition = new Vector3(0.4f + (i % 20) * 0.51f + (i / 20 % 2) * 0.2f, 0.4f + (i / 20) * 0.6f, 0f);
            bodies.Add(node.AddComponent<Rigidbody2D>());
            if (i % 2 == 0) node.AddComponent(new BoxCollider2D { size = new Vector2(0.4f) });
            else node.AddComponent(new CircleCollider2D { radius = 0.2f });
        }
        _world = PhysicsWorld.Of(_runtime);
        _runtime.Run(150, 0.02f);
        foreach (var body in bodies) body.Body!.SleepingAllowed = !KeepAwake;
    }

    /// <summary>Aether alone, to show what the node sync and contact tracking add.</summary>
    [Benchmark(Baseline = true)]
    public void AetherStepOnly() => _world.World.Step(0.02f);

    [Benchmark]
    public void Step()
    {
        _world.FixedStep(0.02f);
        _runtime.Contacts.Dispatch();
    }
}
