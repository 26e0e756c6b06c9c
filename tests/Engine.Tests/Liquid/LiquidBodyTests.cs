/*
 * Checks the forces between liquid and rigid bodies: lift, sinking, turning upright and being
 * carried by a stream. The tests let a pool settle first, then add a body, step the scene and
 * compare the body with a surface height or a start position measured in the same run. The limits
 * are ranges, not exact values, so they tolerate small changes in the flow. PoolWithBox builds the
 * shallow pool that three of the tests share.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidBodyTests
{
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.1f, true)]
    public void A_light_body_released_at_the_bottom_of_a_deep_pool_rises_and_stays_in_the_pool(float mass, bool circle)
    {
        var s = new LiquidScene();
        s.Box(4f, 12f);
        var water = s.Spawner("Water", new(0f, 2f), new(3.8f, 4f), 600);
        s.Seconds(2f);
        var heights = LiquidScene.Live(water).Select(p => p.Position.Y).Order().ToList();
        // Takes the height below which 95% of the particles lie, index 570 of 600, so a few
        // splashed drops do not raise the surface.
        float top = heights[(int)(heights.Count * 0.95f)];
        var body = s.Scene.CreateNode("Body");
        body.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var rb = new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = mass };
        body.AddComponent(rb);
        if (circle) body.AddComponent(new CircleCollider2D { radius = 0.25f });
        else body.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.3f) });

        float highest = float.MinValue, fastest = 0f;
        var path = new System.Text.StringBuilder();
        for (int i = 0; i < 300; i++)
        {
            // Runs 6 s in slices of 0.02 s, because a body that shoots out and falls back would go
            // unnoticed if only the end were checked.
            s.Seconds(0.02f);
            highest = MathF.Max(highest, body.Position.Y);
            fastest = MathF.Max(fastest, rb.velocity.Length());
            if (i % 20 == 0) path.Append($" {body.Position.Y:F2}");
        }

        // The peak has to show that the body left the bottom without being thrown out; the ranges
        // after it show that it also stayed near the surface and inside the pool.
        Assert.True(highest > top - 1.5f, $"body stayed at {highest}, surface at {top}:{path}");
        Assert.True(highest < top + 1f, $"body flew to {highest} above a surface at {top} (max speed {fastest}):{path}");
        Assert.InRange(body.Position.Y, top - 1.5f, top + 0.6f);
        Assert.InRange(body.Position.X, -2f, 2f);
    }

    static (LiquidScene Scene, Node Body, LiquidSpawner Water) PoolWithBox(float mass, float x, int particles = 600)
    {
        var s = new LiquidScene();
        s.Box(10f, 6f);
        var water = s.Spawner("Water", new(0f, 0.6f), new(9.8f, 1.2f), particles);
        // The water settles before the body exists, so the first slosh of the prefilled block does
        // not push it.
        s.Seconds(1f);
        var body = s.Scene.CreateNode("Body");
        body.LocalPosition = new Vector3(x, 2f, 0f);
        body.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = mass });
        body.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.3f) });
        return (s, body, water);
    }

    [Theory]
    [InlineData(600)]
    [InlineData(900)]
    public void A_heavy_body_sinks_to_the_floor_and_a_light_one_floats_at_the_surface(int particles)
    {
        // Each body gets a scene of its own, so the waves of one cannot move the other.
        var (heavyPool, heavy, _) = PoolWithBox(mass: 3f, x: 0f, particles);
        var (lightPool, light, water) = PoolWithBox(mass: 0.2f, x: 0f, particles);
        float highest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            heavyPool.Seconds(0.02f);
            lightPool.Seconds(0.02f);
            // The box is dropped from height 2, so the first 51 slices, about 1 s, are left out;
            // otherwise the drop itself would count as the highest bob.
            if (i > 50) highest = MathF.Max(highest, light.Position.Y);
        }
        // Particles within 1 unit of the box to either side are ignored, since the box may lift
        // them or carry them on top.
        var heights = LiquidScene.Live(water).Where(p => MathF.Abs(p.Position.X - light.Position.X) > 1f).Select(p => p.Position.Y).Order().ToList();
        // The third highest particle stands for the surface, which leaves two stray drops without
        // effect.
        float surface = heights[^3];

        Assert.True(heavy.Position.Y < 0.45f, $"the heavy body stays at {heavy.Position.Y}");
        // A box of 0.2 in this liquid floats about a third under.
        Assert.InRange(light.Position.Y, surface - 0.3f, surface + 0.3f);
        Assert.True(highest < surface + 0.5f, $"the light body bobbed up to {highest} over a surface at {surface}");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(-70f)]
    public void A_tipped_floating_box_turns_to_lie_flat(float degrees)
    {
        var (s, body, _) = PoolWithBox(mass: 0.2f, x: 0f);
        var rb = body.GetComponent<Rigidbody2D>()!;
        rb.rotation = degrees;
        s.Seconds(5f);

        // A box looks the same after half a turn, so the angle is measured to the nearest multiple
        // of 180. At -170 degrees off is 170, and 180 - 170 = 10 passes as flat. Abs is needed
        // because % keeps the sign.
        float off = MathF.Abs(rb.rotation % 180f);
        Assert.True(MathF.Min(off, 180f - off) < 15f, $"the box stays tipped at {rb.rotation} degrees");
    }

    [Fact]
    public void A_stream_pushes_a_floating_body_along()
    {
        var (s, body, _) = PoolWithBox(mass: 0.2f, x: -2.5f);
        s.Seconds(1f);
        // The start is read after the box has had 1 s to drop and settle, so drift from the
        // landing is not counted as push.
        float start = body.Position.X;
        var hose = s.Spawner("Hose", new(-4.6f, 1.6f), Vector2.Zero, 0, defaultCount: 400);
        // A quarter turn clockwise takes the node's up axis from +Y to +X, which points the stream
        // at the box floating to the right of the hose.
        hose.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        hose.speed = 6f;
        hose.emissionRate = 150f;
        hose.StartEmitting(400);

        s.Seconds(3f);

        Assert.True(body.Position.X > start + 1f, $"the body moved from {start} to {body.Position.X}");
        Assert.True(body.Position.Y > 0.5f, $"the body went under, at {body.Position.Y}");
    }
}
