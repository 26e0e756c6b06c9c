/*
 * Checks how Rigidbody2D moves its node: falling, resting, constraints, switching simulation off,
 * teleporting, kinematic pushing, cloning and removal. Each test sets up bodies through
 * PhysicsFixture, runs a known number of 0.02 s steps and compares poses with simple motion
 * formulas. Exact comparisons are used where a value must not change at all, ranges where the
 * solver may add small errors.
 */
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsUnderGravityAndRestsOnAStaticEdge()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (box, body) = f.Box("box", 0f, 5f);
        var log = f.Record(box);

        f.Steps(25);
        // 0.5 s of free fall: about g t^2 / 2 = 1.23 units down, moving at about g t.
        Assert.InRange(box.Position.Y, 3.6f, 3.85f);
        Assert.InRange(body.velocity.Y, -5.1f, -4.7f);

        f.Steps(150);
        // The box is 1 unit high, so its centre rests half a unit above the floor.
        Assert.InRange(box.Position.Y, 0.48f, 0.52f);
        Assert.InRange(body.velocity.Length(), 0f, 0.05f);
        Assert.Equal(0f, box.Position.Z);
        Assert.Equal(1, log.Count("CollisionEnter:floor"));
        var hit = log.Collisions.Single();
        Assert.True(hit.Normal.Y > 0.99f, "the normal points from the floor into the box");
        // A fall of 4.5 units ends at about 9.4 units per second. The sign is positive because the
        // velocity is that of the floor as seen from the box.
        Assert.True(hit.RelativeVelocity.Y > 5f, "the floor approaches the falling box at impact speed");
        Assert.Empty(f.Sink.Errors);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.None, false, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation, true, true)]
    public void ConstraintsHoldTheFrozenAxes(RigidbodyConstraints2D constraints, bool xFixed, bool rotationFixed)
    {
        var f = new PhysicsFixture();
        // A slope the box slides and tumbles down unless held.
        var slope = f.At("slope", 0f, 0f);
        slope.AddComponent(new EdgeCollider2D { points = [new(-6f, 3f), new(6f, -3f)] });
        var (box, body) = f.Box("box", 0f, 1.5f);
        body.constraints = constraints;
        body.velocity = new Vector2(2f, 0f);
        body.angularVelocity = 180f;

        f.Steps(60);

        // Compares with exactly zero in both directions: a frozen axis must not drift even
        // slightly, and a free one must have moved. The starting velocity and spin make sure
        // something pushes against the constraints.
        Assert.Equal(xFixed, box.Position.X == 0f);
        Assert.Equal(rotationFixed, body.rotation == 0f);
        Assert.True(box.Position.Y < 1.5f, "gravity still acts on y");
    }

    [Fact]
    public void UnsimulatedBodyStaysPutHasNoContactsAndFollowsItsNode()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticTrigger("zone", 0f, 0f, 2f);
        var zoneLog = f.Record(zone);
        var (ball, body) = f.Ball("ball", 0f, 4f, 0.25f);
        // After 0.8 s the ball has dropped about 3.2 units, to roughly y = 0.78, well inside the
        // zone.
        f.Steps(40);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:ball"));

        body.simulated = false;
        var frozenAt = ball.Position;
        f.Steps(30);
        Assert.Equal(frozenAt, ball.Position);
        Assert.Equal(Vector2.Zero, body.velocity);
        // Switching the simulation off ends the overlap with a normal exit event, so enters and
        // exits stay paired.
        Assert.Equal(1, zoneLog.Count("TriggerExit:ball"));

        // A velocity set while unsimulated must not stick, or the ball would shoot off once
        // simulation resumes.
        body.velocity = new Vector2(0f, -20f);
        ball.Position = new Vector3(0f, 0.5f, 0f); // inside the zone, moved by code
        f.Steps(30);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.Position);
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(new Vector2(0f, 0.5f), body.position);
        // Still one: being moved into the zone by code creates no contact while unsimulated.
        Assert.Equal(1, zoneLog.Count("TriggerEnter:ball"));

        body.simulated = true;
        f.Steps(20);
        Assert.True(ball.Position.Y < 0.3f, "falls again from where the node was put");
        Assert.Equal(2, zoneLog.Count("TriggerEnter:ball"));
    }

    /// <summary>
    /// Bad values can come in through the component or straight through the underlying physics
    /// body, so both ways are tried.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NonFiniteVelocityIsResetAndReportedOnce(bool throughAetherBody)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (ball, body) = f.Ball("ball", 0f, 3f);
        f.Steps(5);

        if (throughAetherBody) body.Body!.LinearVelocity = new(float.NaN, float.PositiveInfinity);
        else body.velocity = new Vector2(float.NaN, 1f);
        f.Steps(60);

        Assert.True(float.IsFinite(ball.Position.X) && float.IsFinite(ball.Position.Y));
        Assert.True(float.IsFinite(body.velocity.X) && float.IsFinite(body.velocity.Y));
        // One entry for 60 steps: the velocity is reset once instead of being reported again on
        // every step. The message names the node so it can be found.
        var error = Assert.Single(f.Sink.Errors);
        Assert.Contains("'ball'", error);
        // After the reset the ball goes on falling and comes to rest at its radius above the
        // floor.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void MovingTheNodeFromCodeTeleportsTheBody()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", 0f, 0f);
        body.gravityScale = 0f;
        body.velocity = new Vector2(1f, 0f);
        f.Steps(10);

        ball.Position = new Vector3(5f, 5f, 2f);
        f.Steps(1);

        // One step at velocity 1 adds 0.02 to the new x, so the teleport keeps the velocity. The z
        // value stays as set, since the 2D simulation does not own it.
        Assert.Equal(5.02f, ball.Position.X, 4);
        Assert.Equal(5f, ball.Position.Y, 4);
        Assert.Equal(2f, ball.Position.Z);
        Assert.Equal(1f, body.velocity.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", 0f, 0f);
        body.gravityScale = scale;
        f.Steps(50);
        // Fifty steps make one second, so the speed equals gravity times scale: a scale of 0.5
        // gives about -4.905.
        Assert.Equal(-9.81f * scale, body.velocity.Y, 2);
    }

    [Fact]
    public void KinematicMovePositionArrivesAndPushesDynamicBodies()
    {
        var f = new PhysicsFixture();
        var (pusher, kinematic) = f.Box("pusher", 0f, 0f);
        kinematic.bodyType = RigidbodyType2D.Kinematic;
        var (ball, body) = f.Ball("ball", 1.2f, 0f, 0.5f);
        body.gravityScale = 0f;
        f.Steps(1);

        for (int i = 1; i <= 10; i++)
        {
            // Targets move 0.1 per step, so the box arrives at x = 1 after ten steps. The gap to
            // the ball is 0.2 at first, and contact begins on the way.
            kinematic.MovePosition(new Vector2(0.1f * i, 0f));
            f.Steps(1);
        }

        Assert.Equal(1f, pusher.Position.X, 4);
        // Reaching the target leaves no velocity behind, so the pusher would not coast on.
        Assert.Equal(Vector2.Zero, kinematic.velocity);
        // The box's right side ends at 1.5 and the ball's radius is 0.5, so full clearance would
        // be 2.0; the check allows slight overlap.
        Assert.True(ball.Position.X > 1.9f, $"pushed ahead, at {ball.Position.X}");
    }

    [Fact]
    public void AClonedNodeGetsABodyOfItsOwn()
    {
        var f = new PhysicsFixture();
        var (original, body) = f.Ball("ball", 0f, 0f);
        body.gravityScale = 0f;
        var copy = f.Runtime.Instantiate(original);
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        copy.Position = new Vector3(3f, 0f, 0f);
        copyBody.velocity = new Vector2(0f, 1f);

        f.Steps(10);

        Assert.NotSame(body.Body, copyBody.Body);
        Assert.Equal(2, f.World.BodyCount);
        Assert.Equal(Vector3.Zero, original.Position);
        Assert.Equal(3f, copy.Position.X, 4);
        // Ten steps at velocity 1 rise 0.2. With normal gravity the copy would already be back
        // near zero, so this also shows that gravityScale was cloned.
        Assert.True(copy.Position.Y > 0.15f);
    }

    [Fact]
    public void DestroyingANodeRemovesItsBodyFromTheWorld()
    {
        var f = new PhysicsFixture();
        var (ball, _) = f.Ball("ball", 0f, 0f);
        f.Steps(1);
        f.Runtime.Destroy(ball);
        f.Steps(2);
        Assert.Equal(0, f.World.BodyCount);
        // Looks in the underlying world as well, so a body dropped only from the count would be
        // noticed.
        Assert.Empty(f.World.World.BodyList);
    }

    [Fact]
    public void TheSameSceneTwiceGivesBitIdenticalPoses()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    static int[] RunPile()
    {
        var f = new PhysicsFixture();
        f.Floor(0f, 4f);
        var walls = f.At("walls", 0f, 0f);
        walls.AddComponent(new EdgeCollider2D { points = [new(-4f, 8f), new(-4f, 0f), new(4f, 0f), new(4f, 8f)] });
        for (int i = 0; i < 24; i++)
        {
            // Lays out four rows of six, each shifted by 0.13 so the pile topples instead of
            // stacking. For i = 7 this gives x = -1.77 and y = 2.2.
            float x = -3f + (i % 6) * 1.1f + (i / 6) * 0.13f;
            float y = 1f + (i / 6) * 1.2f;
            var (node, body) = i % 3 == 0 ? f.Box("b" + i, x, y, 0.8f) : f.Ball("b" + i, x, y, 0.4f);
            body.angularVelocity = i * 7f;
        }
        f.Steps(150);
        // Comparing the raw bits of x, y and rotation leaves no tolerance: a difference in the
        // last digit, or even in the sign of zero, fails the test. The root order is the same in
        // both runs, so entries line up.
        return f.Scene.RootNodes.Where(n => n.GetComponent<Rigidbody2D>() != null)
            .SelectMany(n => new[] { n.Position.X, n.Position.Y, n.GetComponent<Rigidbody2D>()!.rotation })
            .Select(BitConverter.SingleToInt32Bits).ToArray();
    }
}
