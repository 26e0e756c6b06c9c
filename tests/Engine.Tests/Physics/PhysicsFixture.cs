/*
 * Gives physics tests a runtime, a scene and short helpers for placing nodes, so that a test reads
 * as placement, stepping and checking. The helpers build on At, which places a named node at z =
 * 0. Nodes with a Rigidbody2D move under the simulation, while those with a collider alone stand
 * still. Errors logged while running collect in Sink.
 */
using System.Numerics;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Physics;

/// <summary>A headless runtime with one scene and helpers to place bodies in it.</summary>
sealed class PhysicsFixture
{
    public readonly CapturingLogSink Sink = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;

    public PhysicsFixture()
    {
        Runtime = new GameRuntime(new Log(Sink));
        Scene = Runtime.Scenes.CreateScene("Test");
    }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    /// <summary>Runs whole fixed steps (0.02 s each, one per frame).</summary>
    public void Steps(int count) => Runtime.Run(count, 0.02f);

    public Node At(string name, float x, float y)
    {
        var node = Scene.CreateNode(name);
        node.LocalPosition = new Vector3(x, y, 0f);
        return node;
    }

    /// <summary>
    /// Centred on x = 0, so the default edge spans -10 to 10. Tests match the name "floor" in
    /// recorded events and query results.
    /// </summary>
    public Node Floor(float y = 0f, float halfWidth = 10f)
    {
        var node = At("floor", 0f, y);
        node.AddComponent(new EdgeCollider2D { points = [new(-halfWidth, 0f), new(halfWidth, 0f)] });
        return node;
    }

    /// <summary>
    /// The body is added before the collider, so the collider finds it on joining the node. Setting
    /// radius and isTrigger first means it never joins with default values. Gravity acts on the
    /// ball from the first step unless the test sets gravityScale.
    /// </summary>
    public (Node Node, Rigidbody2D Body) Ball(string name, float x, float y, float radius = 0.5f, bool trigger = false)
    {
        var node = At(name, x, y);
        var body = node.AddComponent<Rigidbody2D>();
        node.AddComponent(new CircleCollider2D { radius = radius, isTrigger = trigger });
        return (node, body);
    }

    public (Node Node, Rigidbody2D Body) Box(string name, float x, float y, float size = 1f)
    {
        var node = At(name, x, y);
        var body = node.AddComponent<Rigidbody2D>();
        node.AddComponent(new BoxCollider2D { size = new Vector2(size) });
        return (node, body);
    }

    public Node StaticTrigger(string name, float x, float y, float radius)
    {
        var node = At(name, x, y);
        node.AddComponent(new CircleCollider2D { radius = radius, isTrigger = true });
        return node;
    }

    /// <summary>
    /// Attach it before stepping, because contacts reported earlier are not in its log.
    /// </summary>
    public ContactRecorder Record(Node node) => node.AddComponent<ContactRecorder>();
}
