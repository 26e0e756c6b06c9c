using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>
/// Touches with static edges of particles resting against two solids, against a gather of each
/// particle's touch box worked out here: the touch search skips the edges of solids it already
/// touches and stops once the record is full, and must still record the same solids in the same
/// order (the order the reports come in), also where the collision's wider box lists them otherwise.
/// </summary>
public sealed class LiquidStaticTouchTests
{
    public static TheoryData<float, float> Corners => new() { { 0.08f, 0.08f }, { 0f, 0f }, { 0.33f, -0.21f }, { 0.17f, 0.46f } };

    // Corners on and just off the edges' cell lines: a resting particle's collision box and touch box
    // then start in the same cell or in different ones, where the gathered edges come in another order.
    [Theory]
    [MemberData(nameof(Corners))]
    public void Particles_in_a_corner_record_both_solids_in_the_order_their_edges_are_gathered(float cornerX, float cornerY)
    {
        var s = new LiquidScene();
        // A well of three solids, each its own collider, so the water rests in both corners.
        s.Edge("Wall", new(cornerX, cornerY + 3f), new(cornerX, cornerY));
        s.Edge("Floor", new(cornerX, cornerY), new(cornerX + 0.7f, cornerY));
        s.Edge("Other wall", new(cornerX + 0.7f, cornerY), new(cornerX + 0.7f, cornerY + 3f));
        s.Spawner("Water", new(cornerX + 0.35f, cornerY + 0.6f), new(0.5f, 1f), 24);

        s.Seconds(2f);

        Assert.True(TouchesAsGathered(s) > 0, "no particle rests against two solids: the corner tests nothing");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Particles_among_lumps_against_walls_record_the_solids_in_the_order_their_edges_are_gathered(int seed)
    {
        var s = new LiquidScene();
        s.Box(4f, 4f);
        // Jagged loops of a second collider along the floor and the walls, their edges crossing the cell lines at every slant.
        var owner = s.Scene.CreateNode("Lumps").AddComponent<EdgeCollider2D>();
        var body = PhysicsWorld.Of(s.Runtime).World.CreateBody(nkast.Aether.Physics2D.Common.Vector2.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        var random = new Random(seed);
        foreach (var (cx, cy) in new[] { (-1.9f, 0.3f), (-0.8f, 0.1f), (0.4f, 0.2f), (1.5f, 0.1f), (1.95f, 1.2f), (-1.95f, 1.5f) })
        {
            var ring = new nkast.Aether.Physics2D.Common.Vertices();
            for (int k = 0; k < 12; k++)
            {
                float angle = k * MathF.Tau / 12f, radius = 0.35f * (0.7f + 0.3f * (float)random.NextDouble());
                ring.Add(new nkast.Aether.Physics2D.Common.Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle)));
            }
            body.CreateLoopShape(ring).Tag = owner;
        }
        s.Spawner("Water", new(0f, 1.2f), new(3.6f, 1.6f), 300);

        s.Seconds(2f);

        Assert.True(TouchesAsGathered(s) > 0, "no particle rests against two solids: the lumps test nothing");
    }

    [Fact]
    public void A_particle_whose_collision_box_lists_its_solids_in_another_order_records_them_in_the_touch_box_order()
    {
        var s = new LiquidScene();
        // Far below and left of everything, so the edges' cell lines lie on the multiples of half a unit.
        s.Edge("Anchor", new(-10f, -10f), new(-10f, -9.9f));
        // The particle rests on the floor at y 0.17, 0.11 left of the wall. Its collision box starts below
        // the line y = 0 and lists the wall (which crosses that line) first; its touch box starts above it
        // and lists the floor (in the cell left of the wall's) first.
        var floor = s.Edge("Floor", new(0.1f, 0.07f), new(0.54f, 0.07f)).GetComponent<EdgeCollider2D>();
        var wall = s.Edge("Wall", new(0.55f, -0.3f), new(0.55f, 0.6f)).GetComponent<EdgeCollider2D>();
        var water = s.Spawner("Water", new(0.44f, 0.3f), new(0.01f, 0.01f), 1);

        s.Seconds(1f);

        var particle = Assert.Single(water.Particles);
        Assert.Equal(0.44f, particle.Position.X, 0.005f);
        Assert.Equal(0.17f, particle.Position.Y, 0.005f);
        var store = s.Liquid.Store;
        int slot = particle.Slot;
        var recorded = Enumerable.Range(0, store.TouchCount[slot]).Select(i => store.Touch[slot * ParticleStore.MaxTouches + i]).ToList();
        Assert.Equal([floor, wall], recorded);
        Assert.Equal(1, TouchesAsGathered(s));
    }

    /// <summary>
    /// Checks every live particle's recorded solids against a fresh gather of its touch box (particles
    /// near the reach, where the last step's touches decide, are left out); how many touch two or more.
    /// </summary>
    static int TouchesAsGathered(LiquidScene s)
    {
        var store = s.Liquid.Store;
        var edges = new StaticSegments();
        edges.Refresh(PhysicsWorld.Of(s.Runtime).World);
        float r = s.Liquid.Settings.ParticleRadius, reach = r + 2f * ParticleContacts.Slop;
        var ids = new int[EdgeBatch.ScratchInts(32)];
        var scratch = new float[EdgeBatch.ScratchFloats(32)];
        int several = 0;
        for (int slot = 0; slot < store.Capacity; slot++)
        {
            if (!store.Live[slot]) continue;
            float x = store.X[slot], y = store.Y[slot];
            var batch = new EdgeBatch(ids, scratch, 32);
            int n = edges.Gather(ref batch, x - reach, y - reach, x + reach, y + reach);
            // The owners in the order of their first edge within the touch reach.
            var expected = new List<Collider2D>();
            bool unclear = false;
            for (int c = 0; c < n; c++)
            {
                SolidResolver.ClosestOnSegment(batch.AX[c], batch.AY[c], batch.BX[c], batch.BY[c], x, y, out float qx, out float qy);
                float d = MathF.Sqrt((x - qx) * (x - qx) + (y - qy) * (y - qy));
                unclear |= d >= r + ParticleContacts.Slop && d < r + 2f * ParticleContacts.Slop;
                var owner = edges.Owner[batch.Ids[c]]!;
                if (d < r + ParticleContacts.Slop && !expected.Contains(owner)) expected.Add(owner);
            }
            if (unclear) continue;
            var recorded = Enumerable.Range(0, store.TouchCount[slot]).Select(i => store.Touch[slot * ParticleStore.MaxTouches + i]!).ToList();
            Assert.Equal(expected, recorded);
            if (recorded.Count > 1) several++;
        }
        return several;
    }
}
