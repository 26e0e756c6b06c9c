/*
 * Checks which contact callbacks nodes receive, how often, and what happens when a callback
 * changes the world it was called from. The tests attach ContactRecorder components through the
 * fixture before stepping, then compare the logged events. Events name the other node, so node
 * names are part of the expectations.
 */
using System.Numerics;
using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ABodyFallingThroughATriggerIsReportedOnceToBothNodes()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticTrigger("zone", 0f, 0f, 1f);
        var (ball, _) = f.Ball("ball", 0f, 3f, 0.3f);
        var zoneLog = f.Record(zone);
        var ballLog = f.Record(ball);

        f.Steps(150);

        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Events);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], ballLog.Events);
        // Three seconds of free fall cover about 44 units, so a ball held by the zone would stand
        // out clearly.
        Assert.True(ball.Position.Y < -5f, "a trigger does not hold anything up");
    }

    [Fact]
    public void CompoundShapesOfOneColliderCountAsOneOverlap()
    {
        var f = new PhysicsFixture();
        var zone = f.At("zone", 0f, 0f);
        zone.AddComponent(new PolygonCollider2D
        {
            isTrigger = true,
            points = [new(-2f, -1f), new(2f, -1f), new(2f, 1f), new(1f, 1f), new(1f, 0f), new(-1f, 0f), new(-1f, 1f), new(-2f, 1f)],
        });
        var zoneLog = f.Record(zone);
        var (ball, body) = f.Ball("ball", 0f, 0f, 0.2f);
        body.gravityScale = 0f;
        // The ball starts at the bottom of the notch and leaves diagonally through the solid part,
        // reaching (3, -3) after 2 s. Moving between the polygon's pieces must not produce further
        // enter or exit events.
        body.velocity = new Vector2(1.5f, -1.5f);

        f.Steps(100);

        Assert.True(zone.GetComponent<PolygonCollider2D>()!.Fixtures.Count > 1);
        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Events);
    }

    [Fact]
    public void DisablingAColliderInsideItsCallbackIsSafeAndStopsReports()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticTrigger("zone", 0f, 0f, 1f);
        var zoneCollider = zone.GetComponent<CircleCollider2D>()!;
        var zoneLog = f.Record(zone);
        zoneLog.OnTriggerEnter = _ => zoneCollider.Enabled = false;
        var (ball, body) = f.Ball("ball", 0f, 0f, 0.3f);
        // Without gravity the ball stays where it overlaps the zone, so a repeated report would
        // show up in the counts.
        body.gravityScale = 0f;
        var ballLog = f.Record(ball);

        f.Steps(60);

        Assert.Equal(1, zoneLog.Count("TriggerEnter:ball"));
        Assert.Equal(1, ballLog.Count("TriggerEnter:zone"));
        Assert.Empty(zoneCollider.Fixtures);
        Assert.Equal(0, f.Runtime.FrameErrors);
        Assert.Empty(f.Sink.Errors);

        // The hook is cleared first, or the next enter would disable the zone again. The ball has
        // not moved, so enabling the collider must count as a fresh overlap.
        zoneLog.OnTriggerEnter = null;
        zoneCollider.Enabled = true;
        f.Steps(5);
        Assert.Equal(2, zoneLog.Count("TriggerEnter:ball"));
    }

    [Fact]
    public void DestroyingTheOtherNodeInsideACallbackIsSafe()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (ball, _) = f.Ball("ball", 0f, 2f);
        // The floor is the first node created in the scene, hence root node 0.
        var floorLog = f.Record(f.Scene.RootNodes[0]);
        var ballLog = f.Record(ball);
        var destroyer = ball.AddComponent<DestroyOnCollision>();

        f.Steps(60);

        Assert.True(ball.IsDestroyed);
        Assert.Equal(1, floorLog.Count("CollisionEnter:ball"));
        Assert.Equal(1, ballLog.Count("CollisionEnter:floor"));
        // The floor has no Rigidbody2D, so zero means that the ball's body is gone.
        Assert.Equal(0, f.World.BodyCount);
        Assert.Empty(f.Sink.Errors);
        Assert.Equal(1, destroyer.Hits);
    }

    [Fact]
    public void TriggerOnAChildNodeReportsToThatNodeAndMovesWithItsBody()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticTrigger("zone", 0f, -2f, 0.5f);
        var zoneLog = f.Record(zone);
        // The fish itself also falls into the zone within these 30 steps, which is why events are
        // counted by name instead of comparing the whole log.
        var (fish, _) = f.Box("fish", 0f, 0f, 0.5f);
        var sensor = f.Scene.CreateNode("collecting");
        sensor.SetParent(fish, worldPositionStays: false);
        sensor.LocalPosition = new Vector3(0f, -0.5f, 0f);
        sensor.AddComponent(new CircleCollider2D { radius = 0.2f, isTrigger = true });
        var sensorLog = f.Record(sensor);

        f.Steps(30);

        Assert.Same(fish.GetComponent<Rigidbody2D>(), sensor.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.Equal(fish.Position.Y - 0.5f, sensor.Position.Y, 4);
        // Both colliders are triggers here, and the overlap must still be reported to both nodes.
        // The sensor's event belongs to its own node, not to the fish that carries the body.
        Assert.Equal(1, sensorLog.Count("TriggerEnter:zone"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:collecting"));
    }

    sealed class DestroyOnCollision : Corvalune.Engine.Scenes.Component
    {
        public int Hits;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            // Counted before the node goes, so a second callback after the destruction would raise
            // Hits above 1.
            Hits++;
            Runtime.DestroyImmediate(Node);
        }
    }
}
