/*
 * Checks that liquid particles stay outside static geometry when they settle, when they are shot
 * at a thin wall, and when they are deflected beside a wall. The tests build a LiquidScene, step
 * it, and compare particle centres with the known wall positions. A centre has to stay more than
 * 0.9 R from a surface, which leaves a tenth of R for solver softness.
 */
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidSolidTests
{
    const float R = 0.1f;
    const float Tolerance = 0.9f * R;

    /// <summary>Signed distance from a point to a rotated rectangle (negative inside).</summary>
    static float BoxDistance(Vector2 p, Vector2 center, Vector2 half, float degrees)
    {
        // Turning the offset by the opposite angle brings it into the rectangle's own axes. With
        // half size (0.8, 0.25), a local offset of (1.1, 0.65) gives q = (0.3, 0.4) and distance
        // 0.5; the centre gives -0.25.
        float a = -degrees * MathF.PI / 180f;
        var d = p - center;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var q = Vector2.Abs(local) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    [Fact]
    public void After_settling_no_particle_is_inside_the_box_walls_or_the_obstacle()
    {
        var s = new LiquidScene();
        s.Box(4f, 8f);
        var obstacle = s.Scene.CreateNode("Obstacle");
        obstacle.LocalPosition = new Vector3(0.3f, 1.2f, 0f);
        obstacle.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        obstacle.AddComponent(new BoxCollider2D { size = new Vector2(1.6f, 0.5f) });
        var water = s.Spawner("Water", new(0f, 4.5f), new(3.6f, 3f), 400);

        s.Seconds(4f);

        // Assert.All passes on an empty sequence, so the count must be checked first; it also
        // shows that no particle got lost.
        Assert.Equal(400, water.LiveCount);
        Assert.All(LiquidScene.Live(water), p =>
        {
            var pos = p.Position;
            Assert.InRange(pos.X, -2f + Tolerance, 2f - Tolerance);
            Assert.True(pos.Y > Tolerance, $"particle below the floor at {pos}");
            Assert.True(BoxDistance(pos, new(0.3f, 1.2f), new(0.8f, 0.25f), 30f) > Tolerance, $"particle inside the obstacle at {pos}");
        });
    }

    /// <summary>
    /// At speed 5000 a free particle would cover 100 units in one 0.02 s step, while the wall is
    /// only 3 units from the jet, so checking end positions alone would miss the crossing.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(25f)]
    [InlineData(5000f)]
    public void Particles_never_tunnel_through_a_thin_wall(float speed)
    {
        var s = new LiquidScene();
        s.Box(6f, 6f);
        s.Edge("Thin wall", new(1f, 0f), new(1f, 6f));
        var jet = s.Spawner("Jet", new(-2f, 1f), Vector2.Zero, 0, defaultCount: 150);
        jet.Node.LocalEulerAngles = new Vector3(0f, 0f, -90f); // up axis points along +x
        jet.speed = speed;
        s.Seconds(0.02f);
        jet.StartEmitting(150);

        for (int i = 0; i < 150; i++)
        {
            s.Seconds(0.02f);
            Assert.All(LiquidScene.Live(jet), p => Assert.True(p.Position.X < 1f - Tolerance, $"particle at {p.Position} crossed the wall"));
        }
        // Keeps the loop above from passing merely because few particles were alive.
        Assert.True(jet.LiveCount > 100);
    }

    [Fact]
    public void A_particle_deflected_off_a_lump_beside_a_wall_does_not_slide_through_the_wall()
    {
        var s = new LiquidScene();
        s.Box(3f, 6f);
        // A rough lump almost touching the left wall, and a particle driven down into it hard enough
        // that sliding off carries it past the edges near its predicted path.
        var random = new Random(7);
        var lump = new List<Vector2>();
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16f, r = 0.5f * (0.75f + 0.25f * (float)random.NextDouble());
            lump.Add(new Vector2(-0.95f + r * MathF.Cos(a), 0.2f + r * MathF.Sin(a)));
        }
        // Repeating the first vertex closes the outline, since an edge collider is an open chain
        // of points.
        lump.Add(lump[0]);
        s.Edge("Lump", [.. lump]);
        var water = s.Spawner("Water", new(0f, 3f), new(0.1f, 0.1f), 1);
        s.Seconds(0.02f);
        var p = LiquidScene.Live(water).Single();
        var from = new Vector2(-1.2500257f, 0.6117349f);
        var aim = new Vector2(-0.9563503f, -0.11261913f);
        s.Liquid.Store.X[p.Slot] = from.X;
        s.Liquid.Store.Y[p.Slot] = from.Y;
        // Gravity adds g * 0.02 to the velocity during the step, so it is taken off here. The
        // predicted move then runs exactly from 'from' to 'aim', about 0.72 units down in a single
        // step.
        p.Velocity = (aim - from) / 0.02f - PhysicsWorld.DefaultGravity * 0.02f;

        s.Seconds(0.02f);

        Assert.True(p.Position.X > -1.5f + 0.9f * R && p.Position.Y > 0f, $"particle crossed a wall to {p.Position}");
    }
}
