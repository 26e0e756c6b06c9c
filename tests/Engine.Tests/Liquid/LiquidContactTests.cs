/*
 * Checks what the liquid reports when particles touch something: trigger begins and ends between
 * particles of two spawners, the same between particles and a trigger collider, and the
 * ParticleCollision event for solids. The scene runs first while the ContactLog components and the
 * event handler record; the assertions then read the finished records.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidContactTests
{
    /// <summary>
    /// Needs a ContactLog on the particle's node; without one the null result makes the caller
    /// fail.
    /// </summary>
    static ContactLog LogOf(LiquidParticle p) => p.Node.GetComponent<ContactLog>()!;

    [Fact]
    public void Particles_of_two_spawners_meeting_raise_one_enter_per_overlap_on_both_sides()
    {
        var s = new LiquidScene();
        s.Box(4f, 6f);
        var water = s.Spawner("Water", new(-1f, 1.05f), new(1.8f, 2f), 120, tag: "Water");
        var lava = s.Spawner("Lava", new(1f, 1.05f), new(1.8f, 2f), 120, tag: "Trap_Lava");

        s.Seconds(3f);

        var all = water.Particles.Concat(lava.Particles).ToList();
        // Flattens the logs to (self, enter, other particle) and drops contacts with colliders
        // that are not particles, such as the walls.
        var particleEvents = all.SelectMany(p => LogOf(p).Events.Where(e => e.Other is ParticleCollider).Select(e => (Self: p, e.Enter, Other: ((ParticleCollider)e.Other).Particle))).ToList();
        // The checks on this list would pass on an empty one, so the two liquids must really have
        // met.
        Assert.NotEmpty(particleEvents);
        // Neighbours from the same spawner touch too, but must not report each other.
        Assert.All(particleEvents, e => Assert.NotSame(e.Self.Spawner, e.Other.Spawner));
        Assert.All(all, p => Assert.True(LogOf(p).Alternates(), $"{p.Node.Name} got two begins without an end"));
        // Both sides must count alike: if a logged two begins with b, b has to hold two begins
        // with a.
        foreach (var (self, _, other) in particleEvents.Where(e => e.Enter))
            Assert.Equal(LogOf(self).Enters(other.Collider), LogOf(other).Enters(self.Collider));
    }

    [Fact]
    public void A_trigger_fixture_gets_one_enter_per_particle_passing_through()
    {
        var s = new LiquidScene();
        s.Box(4f, 12f);
        var sensorNode = s.Scene.CreateNode("Sensor");
        sensorNode.LocalPosition = new Vector3(0f, 5f, 0f);
        // The sensor spans heights 4.7 to 5.3 between the water and the bottom, and as a trigger
        // it must not hold the particles up.
        var sensor = new BoxCollider2D { size = new Vector2(3.8f, 0.6f), isTrigger = true };
        sensorNode.AddComponent(sensor);
        var sensorLog = sensorNode.AddComponent<ContactLog>();
        var water = s.Spawner("Water", new(0f, 9f), new(2f, 1f), 60);

        s.Seconds(3f);

        Assert.All(water.Particles, p =>
        {
            Assert.True(p.Position.Y < 4f, "every particle fell through the sensor");
            // One begin on each side, however many steps the particle spends inside the sensor.
            Assert.Equal(1, sensorLog.Enters(p.Collider));
            Assert.Equal(1, LogOf(p).Enters(sensor));
        });
        Assert.True(sensorLog.Alternates());
        Assert.DoesNotContain(sensorLog.Events, e => e.Other is not ParticleCollider);
    }

    [Fact]
    public void The_collision_event_reports_a_particle_and_the_solid_it_first_touched()
    {
        var s = new LiquidScene();
        var floor = s.Edge("Floor", new(-3f, 0f), new(3f, 0f));
        var water = s.Spawner("Water", new(0f, 2f), new(1f, 1f), 30);
        var first = new Dictionary<Node, Node>();
        // The event may fire again for a particle that has already landed; TryAdd keeps its first
        // contact only.
        water.ParticleCollision += (particle, touched) => first.TryAdd(particle, touched);

        s.Seconds(2f);

        // One entry per particle node, so 30 means that each of them reached the floor.
        Assert.Equal(30, first.Count);
        Assert.All(first, pair =>
        {
            Assert.NotNull(pair.Key.GetComponent<LiquidParticle>());
            Assert.Same(floor, pair.Value);
        });
    }
}
