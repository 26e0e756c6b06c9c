/*
 * Checks that colliders take the shape their points, size and node transform describe, and that
 * they attach to the right body as bodies come and go. Most cases place nodes through
 * PhysicsFixture and then either query the PhysicsWorld directly or step it first. Expected
 * distances and positions follow from the simple geometry chosen in each test.
 */
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// A U 4 wide and 2 tall, with a floor 0.5 thick and a notch from x = -1 to 1. Being concave,
    /// it differs from its convex hull exactly in that notch.
    /// </summary>
    static readonly Vector2[] UShape =
        [new(-2f, 0f), new(2f, 0f), new(2f, 2f), new(1f, 2f), new(1f, 0.5f), new(-1f, 0.5f), new(-1f, 2f), new(-2f, 2f)];

    [Fact]
    public void ABallFallsIntoTheNotchOfAConcavePolygon()
    {
        var f = new PhysicsFixture();
        var cup = f.At("cup", 0f, 0f);
        cup.AddComponent(new PolygonCollider2D { points = UShape });
        var (ball, _) = f.Ball("ball", 0f, 5f, 0.4f);

        f.Steps(200);

        // On the hull it would rest at 2.4; in the notch it rests on the floor at 0.5.
        Assert.InRange(ball.Position.Y, 0.85f, 0.95f);
        // However the shape is split for the simulation, the authored outline must come back
        // unchanged.
        Assert.Equal(UShape, cup.GetComponent<PolygonCollider2D>()!.GetPath(0));
    }

    [Theory]
    [InlineData(-1.5f, 1f, "cup")]  // in a wing
    [InlineData(0f, 0.25f, "cup")] // in the floor of the U
    [InlineData(0f, 1.5f, null)]    // in the notch
    [InlineData(1.5f, 1.9f, "cup")]
    [InlineData(3f, 1f, null)]
    public void OverlapPointSeesTheTrueShape(float x, float y, string? expected)
    {
        var f = new PhysicsFixture();
        var cup = f.At("cup", 0f, 0f);
        cup.AddComponent(new PolygonCollider2D { points = UShape });
        Assert.Equal(expected, f.World.OverlapPoint(new Vector2(x, y))?.Node.Name);
    }

    /// <summary>
    /// Scale has to apply before rotation. The other way round the box would be 1 by 1, so (4, 0.9)
    /// would miss and (4.4, 0) would hit, failing the first two checks.
    /// </summary>
    [Fact]
    public void ScaleAndRotationOfTheNodeShapeTheCollider()
    {
        var f = new PhysicsFixture();
        var wall = f.At("wall", 4f, 0f);
        wall.LocalScale = new Vector3(2f, 1f, 1f);
        wall.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        wall.AddComponent(new BoxCollider2D { size = new Vector2(1f, 0.5f) });

        // 2 units tall (scaled x, turned upright), 0.5 wide.
        Assert.NotNull(f.World.OverlapPoint(new Vector2(4f, 0.9f)));
        Assert.Null(f.World.OverlapPoint(new Vector2(4.4f, 0f)));
        Assert.Null(f.World.OverlapPoint(new Vector2(4f, 1.1f)));
    }

    [Fact]
    public void RaycastAndOverlapCircleFindTheNearestCollider()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.StaticTrigger("zone", 0f, 3f, 0.5f);

        var hit = f.World.Raycast(new Vector2(0f, 5f), new Vector2(0f, -1f), 10f);
        Assert.Equal("zone", hit?.Collider.Node.Name);
        // The ray starts at y = 5 and the zone's top is at 3 + 0.5, leaving 1.5. Without triggers
        // it passes on to the floor at distance 5.
        Assert.Equal(1.5f, hit!.Value.Distance, 3);
        Assert.Equal(new Vector2(0f, 1f), hit.Value.Normal);

        var solid = f.World.Raycast(new Vector2(0f, 5f), new Vector2(0f, -1f), 10f, includeTriggers: false);
        Assert.Equal("floor", solid?.Collider.Node.Name);
        Assert.Equal(5f, solid!.Value.Distance, 3);

        Assert.Null(f.World.Raycast(new Vector2(0f, 5f), new Vector2(0f, 1f), 10f));
        // Two circles of radius 0.5 overlap while their centres are less than 1 apart, so 0.9 hits
        // and 1.1 does not.
        Assert.Equal("zone", f.World.OverlapCircle(new Vector2(0.9f, 3f), 0.5f)?.Node.Name);
        Assert.Null(f.World.OverlapCircle(new Vector2(1.1f, 3f), 0.5f));
        var all = new List<Collider2D>();
        Assert.Equal(2, f.World.OverlapCircleAll(new Vector2(0f, 1.5f), 2f, all));
    }

    [Fact]
    public void AColliderAddedBeforeItsBodyMovesOverToTheBody()
    {
        var f = new PhysicsFixture();
        var node = f.At("late", 0f, 5f);
        var circle = (CircleCollider2D)node.AddComponent(new CircleCollider2D());
        Assert.Null(circle.AttachedRigidbody);
        var body = node.AddComponent<Rigidbody2D>();
        Assert.Same(body, circle.AttachedRigidbody);

        f.Steps(10);
        Assert.True(node.Position.Y < 5f);
        // A single body in the underlying world shows that the collider left nothing behind from
        // its time without a Rigidbody2D.
        Assert.Single(f.World.World.BodyList);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsColliderStandingOnItsOwn()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", 0f, 5f);
        f.Steps(10);
        f.Runtime.Destroy(body);
        var stoppedAt = ball.Position;
        f.Steps(10);

        var circle = ball.GetComponent<CircleCollider2D>()!;
        Assert.Null(circle.AttachedRigidbody);
        Assert.Single(circle.Fixtures);
        Assert.Equal(stoppedAt, ball.Position);
        // BodyCount does not include colliders standing alone, so it is zero although the circle
        // can still be found by a query.
        Assert.Equal(0, f.World.BodyCount);
        Assert.Same(circle, f.World.OverlapPoint(new Vector2(stoppedAt.X, stoppedAt.Y)));
    }

    [Fact]
    public void AuthoredMassDrivesTheBodyWhateverTheDensity()
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", 0f, 0f, 2f);
        body.mass = 3f;
        f.Steps(1);
        Assert.Equal(3f, body.Body!.Mass, 4);

        // Impulse over mass: 6 / 3 = 2, readable at once without another step. Gravity acts only
        // on y, so the step before leaves x untouched.
        body.AddImpulse(new Vector2(6f, 0f));
        Assert.Equal(2f, body.velocity.X, 4);
    }
}
