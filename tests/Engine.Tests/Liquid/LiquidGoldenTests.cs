using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Terrain;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// Recorded level solutions replay against the liquid as it steps today: a change that moves a
/// single particle by one bit can turn a recorded win into a loss. This scene (two pools behind sand,
/// a floating ball, a stream, channels dug while the water flows) is hashed after every step, its
/// overlap reports at the end, and compared with the hash the liquid gave when the levels were
/// recorded. If the hash changes on purpose, every level solution must be recorded again.
/// </summary>
public sealed class LiquidGoldenTests
{
    const int Steps = 300;
    const ulong Recorded = 13046246876509007645UL;

    static ulong Mix(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;

    /// <summary>A particle's position and velocity mixed into the hash.</summary>
    static ulong MixMotion(ulong hash, LiquidParticle p) =>
        Mix(Mix(Mix(Mix(hash, p.Position.X), p.Position.Y), p.Velocity.X), p.Velocity.Y);

    static ulong Run(int workers)
    {
        var s = new LiquidScene();
        s.Liquid.Settings.Workers = workers;
        s.Box(12f, 14f);
        var sandNode = s.Scene.CreateNode("Sand");
        sandNode.LocalPosition = new Vector3(-6f, 0f, 0f);
        var sand = (DestructibleTerrain)sandNode.AddComponent(new DestructibleTerrain
        {
            blockSize = 1f,
            // A floor of sand with a shelf on the right; the pools sit on it and in a pit dug into it.
            sandOutlines = [[new(0f, 0f), new(12f, 0f), new(12f, 6f), new(8f, 6f), new(8f, 3f), new(0f, 3f)]],
        });
        var ball = s.Scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(-1f, 6f, 0f);
        ball.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
        ball.AddComponent(new CircleCollider2D { radius = 0.3f });
        var water = s.Spawner("Water", new(-2.5f, 4.6f), new(6f, 3f), 2600, defaultCount: 120, tag: "Water");
        var lava = s.Spawner("Lava", new(4f, 7.1f), new(3f, 2f), 500, tag: "Trap_Lava");

        var offset = sand.GetPositionOffset();
        ulong hash = 14695981039346656037UL;
        for (int step = 0; step < Steps; step++)
        {
            // The player digs: a pit under the water, then a channel from the lava shelf down to it.
            if (step == 20) sand.ExecuteClip(PolygonClip.Circle(new Vector2(-1f, 2.5f) - offset, 1.2f, 20));
            if (step == 60) water.StartEmitting(120);
            if (step is >= 100 and < 140 && step % 4 == 0)
            {
                float t = (step - 100) / 40f;
                sand.ExecuteClip(PolygonClip.Capsule(new Vector2(2.5f - 2f * t, 5.5f - 2f * t) - offset,
                    new Vector2(2.2f - 2f * t, 5.2f - 2f * t) - offset, 0.45f, 16));
            }
            s.Runtime.Run(1, 0.02f);
            foreach (var p in water.Particles.Concat(lava.Particles))
                hash = MixMotion(Mix(hash, p.IsLive ? 1f : 0f), p);
            hash = Mix(hash, ball.Position.X);
            hash = Mix(hash, ball.Position.Y);
        }
        // Overlap reports drive the game (water reaching the fish, lava meeting water): their sequence counts too.
        foreach (var p in water.Particles.Concat(lava.Particles))
            foreach (var (enter, other) in p.Node.GetComponent<ContactLog>()!.Events)
                hash = Mix(Mix(hash, enter ? 1f : 0f), other.Node.Name.Length + (other is ParticleCollider ? 100f : 0f));
        return hash;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void Every_step_gives_the_particles_the_levels_were_recorded_with(int workers) =>
        Assert.Equal(Recorded, Run(workers));

    const ulong RecordedMixed = 6550181177749510535UL;

    /// <summary>
    /// A pool wide enough for several stripes of the pair search, with heavy particles (lava's) and
    /// frozen ones among the ordinary water: the pairs that join them take the weighted path, the
    /// rest the ordinary one.
    /// </summary>
    static ulong RunMixed(int workers)
    {
        var s = new LiquidScene();
        s.Liquid.Settings.Workers = workers;
        s.Box(12f, 6f);
        var water = s.Spawner("Water", new(0f, 1.2f), new(11.5f, 2f), 2400);
        s.Runtime.Run(1, 0.02f);
        var particles = water.Particles.ToList();
        for (int k = 0; k < particles.Count; k++)
        {
            if (k % 7 == 3 && particles[k].Position.X < 0f) particles[k].SetHighDensity();
            if (k % 97 == 5) particles[k].Freeze();
        }
        ulong hash = 14695981039346656037UL;
        for (int step = 0; step < 150; step++)
        {
            s.Runtime.Run(1, 0.02f);
            foreach (var p in particles) hash = MixMotion(hash, p);
        }
        return hash;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void Heavy_and_frozen_particles_step_as_recorded(int workers) =>
        Assert.Equal(RecordedMixed, RunMixed(workers));
}
