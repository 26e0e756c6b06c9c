using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Bench.Liquid;

/// <summary>Building blocks of the liquid benchmarks: a runtime, walls, dug-sand lumps, floating bodies, prefilled water.</summary>
internal static class LiquidBenchScene
{
    public static (GameRuntime Runtime, Scene Scene) Create()
    {
        var runtime = new GameRuntime(new Log());
        return (runtime, runtime.Scenes.CreateScene("Bench"));
    }

    /// <summary>A closed box of static edges (floor at y = 0) from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static void Box(Scene scene, float left, float right, float height)
    {
        var walls = scene.CreateNode("walls");
        walls.AddComponent(new EdgeCollider2D { points = [new(left, height), new(left, 0f), new(right, 0f), new(right, height), new(left, height)] });
    }

    /// <summary>Static chain loops shaped like dug sand: jagged lumps along the floor and both walls of a box.</summary>
    public static void SandLumps(Scene scene, float left, float right, float height)
    {
        var node = scene.CreateNode("sand");
        var owner = node.AddComponent<TerrainCollider>();
        var world = PhysicsWorld.Of(scene.Runtime).World;
        var body = world.CreateBody(AetherVector2.Zero, 0f, BodyType.Static);
        var random = new Random(7);
        void Lump(float cx, float cy, float radius)
        {
            var ring = new Vertices();
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f, r = radius * (0.75f + 0.25f * (float)random.NextDouble());
                ring.Add(new AetherVector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
            body.CreateLoopShape(ring).Tag = owner;
        }
        int lumps = Math.Max(2, (int)((right - left) / 1.05f));
        for (int i = 0; i < lumps; i++) Lump(left + 0.55f + i * 1.05f, 0.2f, 0.5f);
        for (float y = 2f; y < height - 1f; y += 2f)
        {
            Lump(left + 0.15f, y, 0.6f);
            Lump(right - 0.15f, y + 0.5f, 0.6f);
        }
    }

    /// <summary>Light boxes and balls (0.3 mass units, lighter than the water they displace) dropped in at <paramref name="y"/>.</summary>
    public static void Bodies(Scene scene, float left, float right, float y, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var body = scene.CreateNode("body" + i);
            body.LocalPosition = new Vector3(left + (right - left) * (i + 0.5f) / count, y, 0f);
            body.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
            if (i % 2 == 0) body.AddComponent(new CircleCollider2D { radius = 0.3f });
            else body.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.4f) });
        }
    }

    /// <summary>A rectangle of water prefilled with <paramref name="count"/> particles.</summary>
    public static LiquidSpawner Water(Scene scene, Vector2 center, Vector2 size, int count)
    {
        var node = scene.CreateNode("water");
        node.LocalPosition = new Vector3(center, 0f);
        var spawner = new LiquidSpawner { prefillSize = size, prefillCount = count, defaultCount = 0 };
        node.AddComponent(spawner);
        return spawner;
    }

    /// <summary>Area one particle takes in resting shallow water (radius 0.1, spacing 0.15), measured; sizes pools for a count.</summary>
    public const float AreaPerParticle = 0.0227f;
}
