/*
 * Plays liquid scenes from scratch and compares a 64-bit hash of their final state, so one
 * differing bit in a particle's position or velocity fails the test. One test repeats an identical
 * run; the other changes only the number of worker threads. Both run methods build a fresh scene
 * with water, lava and a rigid ball, step it, and pass the results to Hash in a fixed order.
 */
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidDeterminismTests
{
    /// <summary>
    /// The running hash is multiplied after each value, so the order of the values counts as well
    /// as their bits. Comparing bits also tells 0 from -0, which a float comparison would not.
    /// </summary>
    static ulong Hash(IEnumerable<float> values)
    {
        ulong hash = 14695981039346656037UL;
        foreach (float f in values) hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        return hash;
    }

    static ulong RunAndHash()
    {
        var s = new LiquidScene();
        s.Box(5f, 8f);
        var ball = s.Scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(0.5f, 4f, 0f);
        ball.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
        ball.AddComponent(new CircleCollider2D { radius = 0.3f });
        var water = s.Spawner("Water", new(-1.2f, 1.55f), new(2.4f, 3f), 250, defaultCount: 60, tag: "Water");
        var lava = s.Spawner("Lava", new(1.5f, 6f), new(1f, 1f), 40, tag: "Trap_Lava");
        s.Seconds(0.1f);
        water.StartEmitting(60);
        s.Seconds(5f);

        // Particles includes the pooled ones, so the state left in idle particles must match too.
        return Hash(water.Particles.Concat(lava.Particles)
            .SelectMany(p => new[] { p.Position.X, p.Position.Y, p.Velocity.X, p.Velocity.Y })
            .Append(ball.Position.Y));
    }

    /// <summary>A liquid big enough to be split over threads, with a body and a second spawner touching it; contacts count too.</summary>
    static ulong RunWithWorkers(int workers, int substeps)
    {
        var s = new LiquidScene();
        s.Liquid.Settings.Workers = workers;
        s.Liquid.Settings.Substeps = substeps;
        s.Box(8f, 10f);
        var ball = s.Scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(1f, 3f, 0f);
        ball.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
        ball.AddComponent(new CircleCollider2D { radius = 0.3f });
        var water = s.Spawner("Water", new(-2f, 3.05f), new(3.6f, 6f), 4400, tag: "Water");
        var lava = s.Spawner("Lava", new(2.5f, 1.05f), new(2f, 2f), 200, tag: "Trap_Lava");
        s.Seconds(1f);

        // The contact count is an int that widens to float here, so it passes through the same
        // hash as the motion.
        return Hash(water.Particles.Concat(lava.Particles)
            .SelectMany(p => new[] { p.Position.X, p.Position.Y, p.Velocity.X, p.Velocity.Y, p.Node.GetComponent<ContactLog>()!.Events.Count })
            .Append(ball.Position.X).Append(ball.Position.Y));
    }

    [Fact]
    public void The_same_scene_replayed_gives_bit_identical_particles() => Assert.Equal(RunAndHash(), RunAndHash());

    /// <summary>With substeps, the later sorts start from the sorted arrays rather than from the slots.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_number_of_worker_threads_gives_bit_identical_particles(int substeps)
    {
        // One worker gives the reference hash. Substeps are the same in all three runs, so a
        // mismatch can only come from the thread count.
        ulong one = RunWithWorkers(1, substeps);
        Assert.Equal(one, RunWithWorkers(2, substeps));
        Assert.Equal(one, RunWithWorkers(7, substeps));
    }
}
