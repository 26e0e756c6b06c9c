/*
 * Checks the life of pooled liquid particles: how the pool is filled from a template, how
 * particles leave and return, and how they behave when frozen, unsimulated or given bad numbers.
 * Each test builds its own LiquidScene with a walled box and one water spawner, steps it, and
 * reads the result through the spawner's counts and its particles. Some tests write straight into
 * the liquid's store, indexed by a particle's Slot, to get past the property setters. The last two
 * fill deep pools and check that they settle without spraying or sinking.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidPoolTests
{
    [Fact]
    public void Live_plus_pooled_stays_constant_through_emission_deactivation_and_lifetime()
    {
        var s = new LiquidScene();
        s.Box(6f, 8f);
        var water = s.Spawner("Water", new(0f, 1.05f), new(4f, 2f), 100, defaultCount: 50);
        water.Node.LocalPosition = new Vector3(0f, 4f, 0f);
        s.Seconds(0.02f);
        int pool = water.PoolSize;
        // The pool holds the prefilled particles plus twice the default count: 100 + 2 * 50 = 200.
        // The same sum gives 30 + 2 * 10 = 50 in the template test.
        Assert.Equal(200, pool);

        for (int frame = 0; frame < 500; frame++)
        {
            if (frame % 50 == 0) water.StartEmitting(water.DefaultCount);
            // A snapshot, because the lines below change which particles are live while they pick
            // from it.
            var live = LiquidScene.Live(water).ToList();
            // The index moves with the frame, so removals hit different places in the pool; with
            // 100 live, frame 10 removes index 10.
            if (frame % 10 == 0 && live.Count > 0) live[frame % live.Count].Deactivate();
            if (frame % 10 == 5 && live.Count > 1) live[1].SetLifeTime(0.3f);
            // Switching off the node directly, without Deactivate, must also return the particle
            // to the pool.
            if (frame % 25 == 0 && live.Count > 2) live[2].Node.SetActive(false);
            s.Runtime.Tick(0.02f);

            // Checked after every tick, since the spawner's counter, the particles' own flags, the
            // liquid's live list and the nodes' active state must agree at each step and not just
            // at the end.
            Assert.Equal(pool, water.LiveCount + water.PooledCount);
            Assert.Equal(water.LiveCount, LiquidScene.Live(water).Count());
            Assert.Equal(water.LiveCount, s.Liquid.LiveParticles.Length);
            Assert.All(water.Particles, p => Assert.Equal(p.IsLive, p.Node.ActiveSelf));
        }
    }

    /// <summary>A game component on a particle template: a link to a part of the unit, and how often it woke.</summary>
    sealed class Unit : Component
    {
        /// <summary>
        /// Points at a child of the template, so copying has to redirect it to the matching child
        /// of the copy.
        /// </summary>
        public Node? part;
        public int awakes, enables;

        protected internal override void Awake() => awakes++;

        protected internal override void OnEnable() => enables++;
    }

    [Fact]
    public void Each_pool_copy_is_a_copy_of_the_template_with_its_own_parts_woken_only_when_shown()
    {
        var s = new LiquidScene();
        s.Box(6f, 8f);
        var template = LiquidScene.Template("Water");
        var part = new Node("Look");
        part.SetParent(template, worldPositionStays: false);
        template.AddComponent(new Unit { part = part });
        var water = s.Spawner("Water", new(0f, 1.05f), new(4f, 2f), 30, defaultCount: 10, template: template);
        s.Runtime.Tick(0.02f);

        Assert.Equal(50, water.PoolSize);
        Assert.Equal(50, water.Container!.ChildCount);
        Assert.Equal(water.Particles.Count, water.Particles.Select(p => p.Node).Distinct().Count());
        foreach (var p in water.Particles)
        {
            var node = p.Node;
            var unit = node.GetComponent<Unit>()!;
            Assert.Equal("Water(Clone)", node.Name);
            Assert.Same(water.Container, node.Parent);
            // Fails if a copy still links to the template's child, or to another copy's.
            Assert.Same(node.GetChild(0), unit.part);
            Assert.Same(p.Collider, node.GetComponent<ParticleCollider>());
            Assert.Same(p, p.Collider.Particle);
            Assert.Same(water, p.Spawner);
            Assert.Equal(p.IsLive, node.ActiveSelf);
            // Only the 30 live nodes have been activated after this one tick; the 20 pooled ones
            // must not have woken at all.
            Assert.Equal(p.IsLive ? 1 : 0, unit.awakes);
            Assert.Equal(p.IsLive ? 1 : 0, unit.enables);
        }
        Assert.Equal(30, water.Particles.Count(p => p.IsLive));
        // The template itself is left as it was authored.
        Assert.True(template.ActiveSelf);
        Assert.Null(template.GetComponent<LiquidParticle>());
        Assert.Equal("Water", template.Name);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void A_deactivated_particle_comes_back_reset_and_counts_as_pooled()
    {
        var s = new LiquidScene();
        s.Box(4f, 4f);
        var water = s.Spawner("Water", new(0f, 1f), new(1f, 1f), 10, defaultCount: 1);
        s.Seconds(0.5f);
        var p = LiquidScene.Live(water).First();
        // Every state changed here has to be undone by the time the particle is used again, or the
        // next drop would inherit it.
        p.Freeze();
        p.SetHighDensity();
        p.RemoveGlow();
        p.SetSpriteColor(new Color(0.3f, 0.3f, 0.3f, 0.6f));
        p.Deactivate();

        Assert.False(p.IsLive);
        Assert.False(p.Node.ActiveSelf);
        Assert.Equal(9, water.LiveCount);
        Assert.False(p.IsFrozen);
        Assert.True(p.Glow);
        Assert.Equal(Vector2.Zero, p.Velocity);

        // By the pool sizing above, two other particles were pooled from the start, yet a single
        // emission must bring back p. The test therefore relies on the particle returned last
        // being reused first.
        water.StartEmitting(1);
        s.Seconds(0.1f);
        Assert.True(p.IsLive);
        Assert.Equal(water.fillColor, p.Color);
    }

    [Fact]
    public void A_frozen_particle_stays_put_while_the_rest_flows()
    {
        var s = new LiquidScene();
        s.Box(4f, 6f);
        var water = s.Spawner("Water", new(-1f, 2f), new(1.5f, 3f), 150);
        s.Seconds(0.04f);
        // Sorting by height and then by X makes the choice of the lowest particle repeatable.
        var frozen = LiquidScene.Live(water).OrderBy(p => p.Position.Y).ThenBy(p => p.Position.X).First();
        frozen.Freeze();
        var at = frozen.Position;

        s.Seconds(2f);

        // Exact equality on purpose: a frozen particle may not drift even by rounding.
        Assert.Equal(at, frozen.Position);
        Assert.True(LiquidScene.Live(water).Max(p => p.Position.X) > 1f, "the rest spread out");
        // The others must flow around it: none may end up closer than 0.08, half the 0.16 spacing
        // used for the deep column.
        Assert.All(LiquidScene.Live(water).Where(p => p != frozen), p => Assert.True(Vector2.Distance(p.Position, at) > 0.08f));
    }

    [Fact]
    public void An_unsimulated_particle_follows_its_node_and_raises_no_contacts()
    {
        var s = new LiquidScene();
        s.Box(4f, 4f);
        var water = s.Spawner("Water", new(0f, 0.5f), new(1f, 0.5f), 4);
        s.Seconds(0.5f);
        var p = LiquidScene.Live(water).First();
        p.Simulated = false;
        var log = p.Node.GetComponent<ContactLog>()!;
        // Cleared after simulation is switched off, so contacts from the first half second do not
        // count.
        log.Events.Clear();

        p.Node.LocalPosition = new Vector3(1.5f, 0.05f, 0f);
        s.Seconds(0.5f);

        Assert.Equal(new Vector2(1.5f, 0.05f), p.Position);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Non_finite_input_is_sanitized_and_never_spreads()
    {
        var s = new LiquidScene();
        s.Box(4f, 4f);
        var water = s.Spawner("Water", new(0f, 1f), new(2f, 1f), 60);
        s.Seconds(0.5f);
        var live = LiquidScene.Live(water).ToList();

        // The setter drops the whole vector when one part is not finite, so the valid Y of 1
        // becomes zero as well.
        live[0].Velocity = new Vector2(float.NaN, 1f);
        Assert.Equal(Vector2.Zero, live[0].Velocity);
        water.Speed = float.PositiveInfinity;
        Assert.True(float.IsFinite(water.Speed));
        // These writes bypass the setters, so the bad values reach the step itself, which has to
        // repair them before they spread to neighbours and must log an error.
        s.Liquid.Store.X[live[1].Slot] = float.NaN;
        s.Liquid.Store.VY[live[2].Slot] = float.NegativeInfinity;
        s.Seconds(1f);

        Assert.All(LiquidScene.Live(water), p =>
        {
            Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y), $"{p.Node.Name} at {p.Position}");
            Assert.True(float.IsFinite(p.Velocity.X) && float.IsFinite(p.Velocity.Y));
        });
        Assert.Contains(s.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("non-finite"));
    }

    [Fact]
    public void A_particle_far_outside_the_level_is_removed_with_one_log_line()
    {
        var s = new LiquidScene();
        s.Box(4f, 4f);
        var water = s.Spawner("Water", new(0f, 1f), new(2f, 1f), 20);
        s.Seconds(0.2f);
        var p = LiquidScene.Live(water).First();
        s.Liquid.Store.X[p.Slot] = 5000f;

        s.Seconds(0.2f);

        Assert.False(p.IsLive);
        Assert.Equal(19, water.LiveCount);
        // The step keeps running after the removal, so this also shows that the message is not
        // repeated.
        Assert.Single(s.LogSink.Entries, e => e.Message.Contains("left the level"));
    }

    [Fact]
    public void A_deep_prefilled_pool_settles_without_spraying_above_its_top()
    {
        var s = new LiquidScene();
        s.Box(4f, 12f);
        // The fill is centred at 2.5 and 5 high, so its top starts at 5; the limit of 5.5 below
        // leaves half a unit for settling.
        var water = s.Spawner("Water", new(0f, 2.5f), new(3.8f, 5f), 740);

        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            s.Seconds(0.02f);
            // The peak is sampled after every 0.02 s, because a brief spray would be gone by the
            // end of the 4 s.
            highest = MathF.Max(highest, LiquidScene.Live(water).Max(p => p.Position.Y));
        }

        Assert.Equal(740, water.LiveCount);
        Assert.True(highest < 5.5f, $"a particle sprayed up to {highest}");
    }

    [Fact]
    public void A_column_forty_particles_deep_keeps_most_of_its_volume_and_calms_down()
    {
        const float spacing = 0.16f, height = 40 * spacing;
        var s = new LiquidScene();
        s.Box(3f, 14f);
        // A row across the 3-wide box takes 3 / 0.16 = 18.75, rounded to 19 particles, and 40 rows
        // make 760 in a column 6.4 high.
        var water = s.Spawner("Water", new(0f, height / 2f), new(3f, height), 19 * 40);

        s.Seconds(10f);

        var live = LiquidScene.Live(water).ToList();
        // Whole spacing-wide bins away from the walls: a bin cut short holds a sliver whose top may lie anywhere.
        var tops = live.Where(p => MathF.Abs(p.Position.X) < 7 * spacing).GroupBy(p => (int)MathF.Floor(p.Position.X / spacing)).Select(g => g.Max(p => p.Position.Y)).Order().ToList();
        // The median ignores a single odd bin, and half a spacing lifts the level from the top
        // particles' centres to the surface. It must stay above 0.75 * 6.4 = 4.8.
        float level = tops[tops.Count / 2] + spacing / 2f;
        float medianSpeed = live.Select(p => p.Velocity.Length()).Order().ElementAt(live.Count / 2);
        Assert.True(level > 0.75f * height, $"the column sank to {level / height:P0} of its height");
        Assert.True(medianSpeed < 0.1f, $"median speed {medianSpeed} after 10 s");
        Assert.True(tops[^1] - tops[0] < spacing, $"surface uneven by {tops[^1] - tops[0]}");
    }
}
