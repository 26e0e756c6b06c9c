using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidDeterminismTests
{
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

        ulong hash = 14695981039346656037UL;
        foreach (var p in water.Particles.Concat(lava.Particles))
            foreach (float f in new[] { p.Position.X, p.Position.Y, p.Velocity.X, p.Velocity.Y })
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(ball.Position.Y)) * 1099511628211UL;
        return hash;
    }

    [Fact]
    public void The_same_scene_replayed_gives_bit_identical_particles() => Assert.Equal(RunAndHash(), RunAndHash());
}
