/*
 * Sets up a headless runtime with one scene in which liquid tests place static edges and spawners
 * and then advance time. A caller builds the walls first, adds spawners, and calls Seconds to step
 * the runtime; results are read through Live or the LiquidWorld. The runtime logs into the
 * capturing sink, so messages stay readable from code.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>A runtime with a scene, static walls and spawners, for liquid tests and benchmarks alike.</summary>
internal sealed class LiquidScene
{
    public readonly CapturingLogSink LogSink = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;

    public LiquidScene()
    {
        Runtime = new GameRuntime(new Log(LogSink));
        Scene = Runtime.Scenes.CreateScene("Liquid");
    }

    public LiquidWorld Liquid => LiquidWorld.Of(Runtime);

    /// <summary>An open box (floor and two walls) of static edges, inner floor at y = 0.</summary>
    public Node Box(float width, float height, float x = 0f) =>
        Edge("Box", new(x - width / 2, height), new(x - width / 2, 0f), new(x + width / 2, 0f), new(x + width / 2, height));

    public Node Edge(string name, params Vector2[] points)
    {
        var node = Scene.CreateNode(name);
        node.AddComponent(new EdgeCollider2D { points = points });
        return node;
    }

    /// <summary>
    /// The spawner is filled in completely before it is added to the node, so it joins the scene
    /// with its settings in place. The tag only matters when no template is passed, because it is
    /// used solely to build the default one.
    /// </summary>
    public LiquidSpawner Spawner(string name, Vector2 at, Vector2 prefillSize, int prefillCount, int defaultCount = 0, string tag = "Water", Node? template = null)
    {
        template ??= Template(tag);
        var node = Scene.CreateNode(name);
        node.LocalPosition = new Vector3(at, 0f);
        var spawner = new LiquidSpawner
        {
            template = template,
            prefillSize = prefillSize,
            prefillCount = prefillCount,
            defaultCount = defaultCount,
            fillColor = new Color(0.2f, 0.4f, 1f),
        };
        node.AddComponent(spawner);
        return spawner;
    }

    public static Node Template(string tag)
    {
        var node = new Node(tag) { Tag = tag };
        node.AddComponent<ContactLog>();
        return node;
    }

    /// <summary>
    /// Rounds to whole steps of 0.02 s: 4 s gives 200 steps and 0.02 s gives one. Anything up to
    /// 0.01 s rounds to no step at all.
    /// </summary>
    public void Seconds(float seconds) => Runtime.Run((int)MathF.Round(seconds * 50f), 0.02f);

    public static IEnumerable<LiquidParticle> Live(LiquidSpawner spawner) => spawner.Particles.Where(p => p.IsLive);
}
