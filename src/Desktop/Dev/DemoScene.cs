/*
 * Assembles a runtime with one scene and returns it for the caller to run. Pools is the shared
 * table: Create reads it once to cut hollows into the sand and again to put a liquid spawner in
 * each, so sand and liquid stay aligned. Terrain, rock and spawners get their settings before
 * their nodes join the scene. The digger comes last because it needs the finished terrain and the
 * camera.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// A showcase scene for the window's drawing: background, sand with pools cut into it, rock,
/// sprites and about 2,000 particles of the real liquid in all four looks. Dragging the mouse
/// digs, and the liquid flows out.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The width fits a 540 by 960 window: 10 * 540 / 960 = 5.625. A window of another shape sees a
    /// different width, while the background and the sand keep this one.
    /// </summary>
    public const float HalfWidth = 5.625f, HalfHeight = 10f;

    /// <summary>Particles per square world unit of a pre-filled pool (about the solver's rest density).</summary>
    const float PoolDensity = 32f;

    static readonly (string Look, Vector2 Min, Vector2 Max, Color Color)[] Pools =
    [
        ("water", new(-5.2f, -1.6f), new(-0.3f, 2.2f), new(0.2f, 0.58f, 0.95f)),
        ("lava", new(0.3f, -1.6f), new(5.2f, 2.2f), new(1f, 0.36f, 0.08f)),
        ("poison", new(-5.2f, -6.2f), new(-2.0f, -2.9f), new(0.45f, 0.85f, 0.2f)),
        ("stone", new(2.0f, -6.2f), new(5.2f, -2.9f), new(0.55f, 0.55f, 0.58f)),
    ];

    public static GameRuntime Create(Log log)
    {
        var runtime = new GameRuntime(log);
        var scene = runtime.Scenes.CreateScene("Demo");

        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = "MainCamera";
        cameraNode.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.orthographicSize = HalfHeight;

        Sprite(scene.CreateNode("Background"), "background", new Vector2(HalfWidth * 2, HalfHeight * 2), -100);

        // Shapes are set before the nodes join the scene: the terrain builds itself when it wakes.
        var terrainNode = new Node("Terrain");
        var terrain = terrainNode.AddComponent<DestructibleTerrain>();
        terrain.sandOutlines.Add(Rect(-HalfWidth, -HalfHeight, HalfWidth, 3.5f));
        // Each hollow is 0.15 larger than its pool at the sides and bottom and 0.9 higher. These
        // margins must leave walls standing: the water and lava hollows end at x = -0.15 and 0.15,
        // and the poison hollow's top at -2.0 is only 0.25 below the water hollow's floor at
        // -1.75.
        foreach (var pool in Pools) terrain.sandOutlines.Add(Reverse(Rect(pool.Min.X - 0.15f, pool.Min.Y - 0.15f, pool.Max.X + 0.15f, pool.Max.Y + 0.9f)));
        // The fish's chamber. Its roof at y = -6.2 meets the underside of the rock, which reaches
        // 0.15 past each side.
        terrain.sandOutlines.Add(Reverse(Rect(-1.6f, -8.6f, 1.6f, -6.2f)));
        scene.Add(terrainNode);

        var rockNode = new Node("Rock");
        rockNode.AddComponent<RockBody>().outlines.Add([new(-1.75f, -6.2f), new(1.75f, -6.2f), new(1.5f, -5.5f), new(-1.6f, -5.6f)]);
        scene.Add(rockNode);

        var fish = Sprite(scene.CreateNode("Fish"), "fish_1", new Vector2(1.9f, 1.48f), 10);
        fish.Node.LocalPosition = new Vector3(0, -7.6f, 0);
        for (int i = 0; i < 3; i++)
            Sprite(scene.CreateNode($"Coin {i}"), "coin", new Vector2(0.7f, 0.7f), 10).Node.LocalPosition = new Vector3(-1.1f + i * 1.1f, 5.5f, 0);
        Sprite(scene.CreateNode("Smoke"), "smoke", new Vector2(1.2f, 1.2f), 30).Node.LocalPosition = new Vector3(3.6f, 5.6f, 0);
        var dirt = Sprite(scene.CreateNode("Dirt"), "dirt", new Vector2(0.45f, 0.45f), 30).Node;
        dirt.LocalPosition = new Vector3(-3.4f, 5.2f, 0);
        dirt.LocalEulerAngles = new Vector3(0, 0, 25);

        foreach (var pool in Pools)
        {
            var node = new Node($"{pool.Look} pool") { LocalPosition = new Vector3((pool.Min + pool.Max) * 0.5f, 0) };
            var spawner = node.AddComponent<LiquidSpawner>();
            spawner.look = pool.Look;
            spawner.fillColor = pool.Color;
            spawner.prefillSize = pool.Max - pool.Min;
            // Area times density, rounded down: water gives 4.9 * 3.8 * 32 = 595.84, so 595. The
            // four pools together make 1,864 particles.
            spawner.prefillCount = (int)(spawner.prefillSize.X * spawner.prefillSize.Y * PoolDensity);
            spawner.defaultCount = 0;
            scene.Add(node);
        }

        DemoHud.Build(scene);
        var digger = scene.CreateNode("Digger").AddComponent<DemoDigger>();
        digger.terrain = terrain;
        digger.camera = camera;
        return runtime;
    }

    static SpriteRenderer Sprite(Node node, string key, Vector2 size, int order)
    {
        var r = node.AddComponent<SpriteRenderer>();
        r.sprite = key;
        r.size = size;
        r.sortingOrder = order;
        return r;
    }

    static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>
    /// Turns the counter-clockwise ring from Rect clockwise, so that it cuts a hole in the sand
    /// instead of adding to it. The array is reversed in place and returned, so a caller still
    /// holding it sees the new order too.
    /// </summary>
    static Vector2[] Reverse(Vector2[] ring)
    {
        Array.Reverse(ring);
        return ring;
    }
}
