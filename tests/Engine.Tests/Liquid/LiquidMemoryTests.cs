/*
 * Checks that replacing a level lets the garbage collector free the old one, including its
 * colliders and particles. PlayLevel builds and runs a level and hands back weak references only;
 * the test calls it again on the same runtime to replace that level, forces a collection and looks
 * whether the first references are dead. A reference kept by the physics, the liquid or the scene
 * code would show up as a target that is still alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidMemoryTests
{
    /// <summary>Builds a level whose water rests on a floor and touches a floating box, and runs it a while.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Floor, WeakReference Box, WeakReference Particle) PlayLevel(GameRuntime runtime)
    {
        // The objects are created inside the builder and not captured from outside, so the
        // registered delegate itself keeps none of them alive.
        runtime.Scenes.Register("Level", scene =>
        {
            var ground = scene.CreateNode("Floor");
            var floor = new EdgeCollider2D { points = [new(-3f, 4f), new(-3f, 0f), new(3f, 0f), new(3f, 4f)] };
            ground.AddComponent(floor);
            var body = scene.CreateNode("Box");
            body.LocalPosition = new Vector3(0f, 1.5f, 0f);
            body.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
            var box = new BoxCollider2D { size = new Vector2(0.6f, 0.4f) };
            body.AddComponent(box);
            var node = scene.CreateNode("Water");
            node.LocalPosition = new Vector3(0f, 0.8f, 0f);
            var water = new LiquidSpawner { prefillSize = new Vector2(5f, 1.5f), prefillCount = 300, fillColor = new Color(0.2f, 0.4f, 1f) };
            node.AddComponent(water);
        });
        var level = runtime.Scenes.Load("Level");
        runtime.Run(60, 0.02f);
        // Takes the component added last, which on "Box" is the collider and not the Rigidbody2D
        // before it.
        Component Find(string name) => level.RootNodes.First(n => n.Name == name).Components[^1];
        var water = (LiquidSpawner)Find("Water");
        // Makes sure that water really came down to the floor. Without contact the liquid might
        // never have held the old collider, and the test would prove nothing.
        Assert.Contains(water.Particles, p => p.IsLive && p.Position.Y < 0.2f);
        // No strong reference may leave this method. Its locals end with its frame, which is why
        // it must not be inlined into the test.
        return (new WeakReference(Find("Floor")), new WeakReference(Find("Box")), new WeakReference(water.Particles[0]));
    }

    [Fact]
    public void A_level_replaced_by_the_next_is_collected_with_its_terrain_bodies_and_particles()
    {
        var runtime = new GameRuntime(new Log(new CapturingLogSink()));
        var (floor, box, particle) = PlayLevel(runtime);

        PlayLevel(runtime);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were only kept until their finalizers had run.
        GC.Collect();

        Assert.False(floor.IsAlive, "the old terrain collider is still reachable");
        Assert.False(box.IsAlive, "the old body's collider is still reachable");
        Assert.False(particle.IsAlive, "the old particles are still reachable");
    }
}
