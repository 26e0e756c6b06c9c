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

        Assert.Equal(400, water.LiveCount);
        Assert.All(LiquidScene.Live(water), p =>
        {
            var pos = p.Position;
            Assert.InRange(pos.X, -2f + Tolerance, 2f - Tolerance);
            Assert.True(pos.Y > Tolerance, $"particle below the floor at {pos}");
            Assert.True(BoxDistance(pos, new(0.3f, 1.2f), new(0.8f, 0.25f), 30f) > Tolerance, $"particle inside the obstacle at {pos}");
        });
    }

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
        Assert.True(jet.LiveCount > 100);
    }
}
