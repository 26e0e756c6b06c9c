/*
 * Sets up a runtime, a scene and a capturing log for terrain tests, and wraps the physics calls
 * they need. The constructor builds the runtime around the log, so engine errors can be read back
 * from Log. Terrain is added through AddTerrain, or through AddField for a plain rectangle, and
 * RayCast and DropBall then act on that runtime's physics world.
 */
using System.Numerics;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Tests.Terrain;

/// <summary>A runtime with one terrain node, for the terrain tests.</summary>
internal sealed class TerrainScene
{
    public readonly CapturingLogSink Log = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;

    public TerrainScene()
    {
        Runtime = new GameRuntime(new Log(Log));
        Scene = Runtime.Scenes.CreateScene("Test");
    }

    public World World => PhysicsWorld.Of(Runtime).World;

    /// <summary>
    /// Lists the corners counter-clockwise when x0 &lt; x1 and y0 &lt; y1; swapping one pair
    /// reverses the winding.
    /// </summary>
    public static Vector2[] Rect(float x0, float y0, float x1, float y1) =>
        [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    public DestructibleTerrain AddTerrain(float blockSize, Vector2 position, params Vector2[][] outlines)
    {
        // Tests look for 'Sand' in logged errors, so renaming the node breaks them.
        var node = Scene.CreateNode("Sand");
        node.LocalPosition = new Vector3(position, 0f);
        // Block size and outlines are set before AddComponent, so they are already in place when
        // the component joins the node.
        return (DestructibleTerrain)node.AddComponent(new DestructibleTerrain { blockSize = blockSize, sandOutlines = outlines.ToList() });
    }

    public DestructibleTerrain AddField(float width, float height, float blockSize = 1f) =>
        AddTerrain(blockSize, Vector2.Zero, Rect(0f, 0f, width, height));

    /// <summary>The closest fixture a segment hits, with the hit fraction (1 when nothing).</summary>
    public (Fixture? Fixture, float Fraction) RayCast(Vector2 from, Vector2 to)
    {
        Fixture? hit = null;
        float best = 1f;
        // Fixtures are not reported in order of distance. Returning the fraction shortens the ray
        // to that hit, and the comparison keeps the closest one.
        World.RayCast((f, _, _, fraction) =>
        {
            if (fraction < best) { best = fraction; hit = f; }
            return fraction;
        }, new AetherVector2(from.X, from.Y), new AetherVector2(to.X, to.Y));
        return (hit, best);
    }

    public Body DropBall(Vector2 at, Vector2 velocity, float radius)
    {
        var body = World.CreateCircle(radius, 1f, new AetherVector2(at.X, at.Y), BodyType.Dynamic);
        body.LinearVelocity = new AetherVector2(velocity.X, velocity.Y);
        // Asks for continuous collision against moving bodies too, so a fast ball does not pass
        // through them between steps.
        body.IsBullet = true;
        return body;
    }
}
