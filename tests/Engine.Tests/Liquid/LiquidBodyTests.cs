using System.Numerics;
using Corvalune.Engine.Physics;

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
            s.Seconds(0.02f);
            highest = MathF.Max(highest, body.Position.Y);
            fastest = MathF.Max(fastest, rb.velocity.Length());
            if (i % 20 == 0) path.Append($" {body.Position.Y:F2}");
        }

        Assert.True(highest > top - 1.5f, $"body stayed at {highest}, surface at {top}:{path}");
        Assert.True(highest < top + 1f, $"body flew to {highest} above a surface at {top} (max speed {fastest}):{path}");
        Assert.InRange(body.Position.Y, top - 1.5f, top + 0.6f);
        Assert.InRange(body.Position.X, -2f, 2f);
    }
}
