/*
 * Builds rocks from polygon outlines and checks that the drawn mesh and the collision agree, also
 * for concave and rotated shapes. AddRock puts a RockBody on a new node; tests then inspect the
 * mesh, cast rays at known walls or let a ball settle. An outline that encloses nothing must end
 * in a log entry and an empty mesh.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Terrain;

namespace Corvalune.Engine.Tests.Terrain;

public class RockBodyTests
{
    /// <summary>
    /// A 3 x 1 foot plus a 1 x 2 upright, area 5; the notch is the open part above y 1 and right of
    /// x 1.
    /// </summary>
    static readonly Vector2[] LShape = [new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

    /// <summary>
    /// The node is placed and turned before the component is added, so the rock is built in its
    /// final pose.
    /// </summary>
    static RockBody AddRock(TerrainScene s, Vector3 position, float angleDegrees = 0f, params Vector2[][] outlines)
    {
        var node = s.Scene.CreateNode("Rock");
        node.LocalPosition = position;
        node.LocalEulerAngles = new Vector3(0f, 0f, angleDegrees);
        return (RockBody)node.AddComponent(new RockBody { outlines = outlines.ToList() });
    }

    [Fact]
    public void ConcaveRockGetsAMeshAndCollisionOfItsOwn()
    {
        var s = new TerrainScene();
        var rock = AddRock(s, new Vector3(10f, 0f, 0f), 0f, LShape);

        Assert.Equal(5.0, rock.Mesh.Area(), 5);
        var renderer = rock.Node.GetComponent<MeshRenderer>()!;
        Assert.Same(rock.Mesh, renderer.mesh);
        Assert.Equal("rock", renderer.texture);
        // The notch of the L is open: a ray through it hits the inner corner's walls, not a hull.
        var (fixture, fraction) = s.RayCast(new Vector2(13f, 2f), new Vector2(10.5f, 2f));
        var collider = Assert.IsType<RockCollider>(fixture!.Tag);
        Assert.Same(rock.Node, collider.Node);
        // The ray is 2.5 long and meets the upright at x 11 after 2, hence 0.8. A convex hull
        // would have been hit at x 12, giving 0.4.
        Assert.Equal(0.8f, fraction, 3);
    }

    [Fact]
    public void RotatedRockCollidesWhereItIsDrawn()
    {
        var s = new TerrainScene();
        AddRock(s, new Vector3(0f, 0f, 0f), 90f, TerrainScene.Rect(0f, 0f, 2f, 1f));

        // Turned a quarter counter-clockwise the 2 x 1 slab covers x in [-1, 0], y in [0, 2].
        Assert.Equal(0.5f, s.RayCast(new Vector2(-0.5f, 3f), new Vector2(-0.5f, 1f)).Fraction, 3);
        // At x 1.5 the unrotated slab would be hit, so a miss shows that the collision turned with
        // the node.
        Assert.Null(s.RayCast(new Vector2(1.5f, 3f), new Vector2(1.5f, -1f)).Fixture);
    }

    [Fact]
    public void BallRestsOnRock()
    {
        var s = new TerrainScene();
        AddRock(s, Vector3.Zero, 0f, LShape);
        var ball = s.DropBall(new Vector2(2f, 4f), new Vector2(0f, -20f), 0.1f);

        s.Runtime.Run(120);

        // The foot's top is at y 1 and the radius is 0.1, so the centre settles near 1.1.
        Assert.InRange(ball.Position.Y, 1f, 1.2f);
    }

    [Fact]
    public void InvalidRockOutlineIsLoggedNotThrown()
    {
        var s = new TerrainScene();
        // Two points make one outline that encloses no area.
        var rock = AddRock(s, Vector3.Zero, 0f, new Vector2[] { new(0f, 0f), new(1f, 0f) });

        Assert.Contains("Rock 'Rock'", Assert.Single(s.Log.Errors));
        Assert.Empty(rock.Mesh.Triangles);
    }
}
