/*
 * Probes terrain collision with rays and balls after cuts, moves, disabling and copying. A ray
 * gives an exact answer, either no fixture or the fraction of its length at which it hits; balls
 * are stepped through Runtime.Run to show that contact holds over time, above all where blocks
 * meet. The rule behind most cases is that a seam with sand on both sides has no collision, while
 * a border with one side open has it. Clips use the terrain's local coordinates, rays and balls
 * use world ones.
 */
using System.Numerics;
using Corvalune.Engine.Terrain;

namespace Corvalune.Engine.Tests.Terrain;

public class TerrainCollisionTests
{
    [Fact]
    public void CollisionOutlineFollowsTheCut()
    {
        var s = new TerrainScene();
        var terrain = s.AddTerrain(1f, new Vector2(-3f, 1f), TerrainScene.Rect(0f, 0f, 6f, 6f));
        var centre = new Vector2(0.3f, 3.6f); // world; local (3.3, 2.6)
        const float radius = 0.7f;
        terrain.ExecuteClip(PolygonClip.Circle(centre - terrain.GetPositionOffset(), radius, 20));

        // Inside the hole there is nothing to hit.
        Assert.Null(s.RayCast(centre - new Vector2(0.4f, 0f), centre + new Vector2(0.4f, 0.2f)).Fixture);
        // Every way out of the hole meets the hole's rim at the cut radius, owned by the terrain.
        for (int i = 0; i < 8; i++)
        {
            // The extra 0.1 radian turns the rays off the exact axes and diagonals.
            float a = i * MathF.PI / 4f + 0.1f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var (fixture, fraction) = s.RayCast(centre, centre + dir * 2f);
            Assert.NotNull(fixture);
            var collider = Assert.IsType<TerrainCollider>(fixture!.Tag);
            Assert.Same(terrain.Node, collider.Node);
            // The fraction times the ray's length of 2 is the distance to the rim. A 20-sided
            // polygon comes closest at the middle of a side, 0.7 * cos(pi / 20) = 0.691, and
            // reaches 0.7 at its corners; 0.02 is allowed either way.
            Assert.InRange(fraction * 2f, radius * MathF.Cos(MathF.PI / 20f) - 0.02f, radius + 0.02f);
        }
    }

    [Fact]
    public void SolidSandHasNoCollisionInsideItsSeams()
    {
        var s = new TerrainScene();
        s.AddField(6f, 4f);

        // This ray runs along the seam at y 2 while crossing the upright ones; the next runs along
        // x 3. Both start and end in sand.
        Assert.Null(s.RayCast(new Vector2(0.5f, 2f), new Vector2(5.5f, 2f)).Fixture);
        Assert.Null(s.RayCast(new Vector2(3f, 0.5f), new Vector2(3f, 3.5f)).Fixture);
        // From y 5 to 3 the top at 4 lies half way, which shows that the misses above are not due
        // to collision being absent altogether.
        Assert.Equal(0.5f, s.RayCast(new Vector2(3f, 5f), new Vector2(3f, 3f)).Fraction, 4);
    }

    [Fact]
    public void BorderPartlyCoveredByTheNeighbourCollidesWhereItIsOpen()
    {
        var s = new TerrainScene();
        // The right-hand sand reaches only half way up the left block's right side.
        s.AddTerrain(1f, Vector2.Zero, TerrainScene.Rect(0f, 0f, 1f, 2f), TerrainScene.Rect(1f, 0f, 2f, 0.5f));

        // At y 0.75 the neighbour, 0.5 high, leaves the border at x 1 open, half way along the
        // ray. At y 0.25 there is sand on both sides, so the next ray must pass.
        Assert.Equal(0.5f, s.RayCast(new Vector2(1.5f, 0.75f), new Vector2(0.5f, 0.75f)).Fraction, 4);
        Assert.Null(s.RayCast(new Vector2(0.5f, 0.25f), new Vector2(1.5f, 0.25f)).Fixture);
    }

    [Theory]
    [InlineData(3f, -40f)]         // exactly on the seam of two blocks
    [InlineData(2.99999f, -40f)]
    [InlineData(3.00001f, -25f)]
    [InlineData(3f, -8f)]
    public void FastSmallBallDroppedOnABlockSeamDoesNotFallThrough(float x, float speed)
    {
        var s = new TerrainScene();
        s.AddField(6f, 4f);
        var ball = s.DropBall(new Vector2(x, 5f), new Vector2(0f, speed), 0.05f);

        s.Runtime.Run(120);

        // Resting on the top at y 4 puts the centre near 4.05; a ball that slipped through would
        // be below 4.
        Assert.InRange(ball.Position.Y, 4f, 4.2f);
    }

    [Fact]
    public void BallInAHoleAcrossFourBlocksRestsOnItsFloor()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(6f, 6f);
        // A well whose floor is centred on the corner where four blocks meet.
        terrain.ExecuteClip(PolygonClip.Capsule(new Vector2(3f, 3f), new Vector2(3f, 7f), 0.5f, 16));
        // The capsule ends above the field's top at 6, so the well is open upwards. The ball
        // starts inside it and falls towards the bottom at 3 - 0.5 = 2.5.
        var ball = s.DropBall(new Vector2(3f, 5.5f), new Vector2(0f, -30f), 0.05f);

        float lowest = float.MaxValue;
        // Stepping one at a time catches a ball that sinks into the floor and is pushed out again,
        // which the final position would hide.
        for (int i = 0; i < 120; i++)
        {
            s.Runtime.Run(1);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }

        // It rocks to and fro in the bowl but never drops below the floor (2.5) plus its radius.
        Assert.True(lowest > 2.54f, $"ball sank to y {lowest}");
        Assert.InRange(ball.Position.Y, 2.54f, 2.9f);
        Assert.InRange(ball.Position.X, 2.5f, 3.5f);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(-6f)]
    public void BallSweptAlongTheSurfaceCrossesSeamsOnTop(float speed)
    {
        var s = new TerrainScene();
        s.AddField(8f, 2f);
        // Starts 1.2 in from the end it moves away from, with its centre 0.06 above the top at y
        // 2, so it just touches the surface.
        var ball = s.DropBall(new Vector2(speed > 0 ? 1.2f : 6.8f, 2.06f), new Vector2(speed, 0f), 0.06f);
        float lowest = float.MaxValue;

        for (int i = 0; i < 40; i++)
        {
            s.Runtime.Run(1);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }

        // From 1.2 past 4.5, or from 6.8 past 3.5, the ball has crossed at least three seams;
        // catching on one would stop it short.
        Assert.True(speed > 0 ? ball.Position.X > 4.5f : ball.Position.X < 3.5f, $"ball stopped at x {ball.Position.X}");
        Assert.True(lowest > 2f, $"ball sank to y {lowest}");
    }

    [Fact]
    public void DisablingTheTerrainNodeRemovesItsCollision()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(4f, 4f);
        // One ray serves the whole test, so just the node's state can change the answer: active,
        // inactive, active again, then destroyed.
        var ray = (from: new Vector2(2.5f, 6f), to: new Vector2(2.5f, 2f));
        Assert.NotNull(s.RayCast(ray.from, ray.to).Fixture);

        terrain.Node.SetActive(false);
        Assert.Null(s.RayCast(ray.from, ray.to).Fixture);

        terrain.Node.SetActive(true);
        Assert.NotNull(s.RayCast(ray.from, ray.to).Fixture);
        s.Runtime.DestroyImmediate(terrain.Node);
        Assert.Null(s.RayCast(ray.from, ray.to).Fixture);
    }

    [Fact]
    public void CollisionFollowsTheNodeWhenTheLevelIsMoved()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(2f, 2f);

        terrain.Node.LocalPosition = new Vector3(10f, 0f, 0f);
        // The steps give the move time to reach the physics world before rays are cast at the old
        // and the new place.
        s.Runtime.Run(2);

        Assert.Null(s.RayCast(new Vector2(1f, 4f), new Vector2(1f, 1f)).Fixture);
        // The ray is 3 long and meets the top at y 2 after 2.
        Assert.Equal(2f / 3f, s.RayCast(new Vector2(11f, 4f), new Vector2(11f, 1f)).Fraction, 4);
    }

    [Fact]
    public void CopyOfABuiltTerrainGetsItsOwnBlocks()
    {
        var s = new TerrainScene();
        var terrain = s.AddField(3f, 2f);

        var copy = s.Runtime.Instantiate(terrain.Node).GetComponent<DestructibleTerrain>()!;
        copy.ExecuteClip(PolygonClip.Circle(new Vector2(1.5f, 1f), 0.5f));
        // The copy stands in the same place as the source, so it is removed before the ray below,
        // which can then meet only the source's collision.
        s.Runtime.DestroyImmediate(copy.Node);

        // 3 x 2 blocks make 6 child nodes. A copy that kept the cloned blocks and built new ones
        // as well would have 12.
        Assert.Equal(6, copy.Node.ChildCount);
        Assert.Equal(6.0, terrain.SandArea, 9);
        Assert.Equal(6, terrain.Node.ChildCount);
        Assert.All(terrain.Blocks, b => Assert.Same(b.Mesh, b.Renderer.mesh));
        // From y 3 to 0 the source's top at 2 is met after 1 of 3, so destroying the copy did not
        // take the source's collision along.
        Assert.Equal(1f / 3f, s.RayCast(new Vector2(1.5f, 3f), new Vector2(1.5f, 0f)).Fraction, 4);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void BallsPouredIntoADugFieldNeverEndUpInsideSand(int seed)
    {
        var s = new TerrainScene();
        var terrain = s.AddField(6f, 6f, 0.7f);
        // A fixed seed gives the same digging and pouring on each run, so a failure can be
        // repeated.
        var random = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            // Strokes start at y 1.2 or higher, drop at most 0.5 and have a radius below 0.5, so
            // no cut gets below y 0.2 and a floor of sand remains.
            var a = new Vector2(0.3f + random.NextSingle() * 5.4f, 1.2f + random.NextSingle() * 5f);
            terrain.ExecuteClip(PolygonClip.Capsule(a, a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f), 0.2f + random.NextSingle() * 0.3f));
        }
        // Balls start above the field's top at 6 and within its width. ToList is needed: Select is
        // lazy, so without it the balls would be dropped only when the loop below asks for them,
        // after the run.
        var balls = Enumerable.Range(0, 30)
            .Select(_ => s.DropBall(new Vector2(0.2f + random.NextSingle() * 5.6f, 7f + random.NextSingle()), new Vector2(0f, -15f), 0.04f))
            .ToList();

        s.Runtime.Run(180);

        foreach (var ball in balls)
        {
            var p = new Vector2(ball.Position.X, ball.Position.Y);
            Assert.False(terrain.ContainsPoint(p), $"ball inside sand at {p}");
            Assert.True(p.Y > 0.5f, $"ball fell through to {p}");
        }
    }
}
