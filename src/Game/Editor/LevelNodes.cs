using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using brevik.Corvalune.Core;
using Corvalune.Engine.Content;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Reading and writing the nodes of a level's JSON tree. A node is named by its path of child
/// indices from the root ([] is the root), the same order the loader builds them in.
/// </summary>
public static class LevelNodes
{
    /// <summary>Older levels keep the fish spawn as child 2 of child 3 of the root.</summary>
    public static readonly int[] OlderFishSpawnPath = [3, 2];

    /// <summary>The node the fish is placed above: the one named "FishSpawn", else the older position.</summary>
    public static int[] FishSpawn(JsonObject root)
    {
        foreach (var (path, node) in All(root))
            if (path.Length > 0 && Name(node) == LevelManager.FishSpawnName) return path;
        return OlderFishSpawnPath;
    }

    public static JsonObject? At(JsonObject root, IReadOnlyList<int> path)
    {
        JsonObject? node = root;
        foreach (int i in path)
        {
            if (node?["children"] is not JsonArray children || i < 0 || i >= children.Count) return null;
            node = children[i] as JsonObject;
        }
        return node;
    }

    public static JsonArray Children(JsonObject node) => Array(node, "children");

    public static JsonArray Components(JsonObject node) => Array(node, "components");

    static JsonArray Array(JsonObject node, string key)
    {
        if (node[key] is JsonArray a) return a;
        a = new JsonArray();
        node[key] = a;
        return a;
    }

    public static string Name(JsonObject node) => node["name"]?.GetValue<string>() ?? "Node";

    public static string TypeOf(JsonObject component) => component[JsonTemplateLoader.TypeKey]?.GetValue<string>() ?? "";

    /// <summary>Every node with its path, parents before children.</summary>
    public static IEnumerable<(int[] Path, JsonObject Node)> All(JsonObject root)
    {
        var stack = new Stack<(int[], JsonObject)>();
        stack.Push(([], root));
        while (stack.Count > 0)
        {
            var (path, node) = stack.Pop();
            yield return (path, node);
            if (node["children"] is not JsonArray children) continue;
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i] is JsonObject child) stack.Push(([.. path, i], child));
        }
    }

    /// <summary>The first node carrying a component of the given type, with that component.</summary>
    public static (int[] Path, JsonObject Node, JsonObject Component)? FindComponent(JsonObject root, string type)
    {
        foreach (var (path, node) in All(root))
            if (node["components"] is JsonArray cs)
                foreach (var c in cs)
                    if (c is JsonObject co && TypeOf(co) == type) return (path, node, co);
        return null;
    }

    public static Vector3 LocalPosition(JsonObject node) => ReadVector(node["position"], Vector3.Zero);

    public static float LocalRotation(JsonObject node) => node["rotation"] switch
    {
        JsonValue v => Float(v),
        JsonArray a when a.Count >= 3 => LevelNodes.Float(a[2]),
        _ => 0f,
    };

    public static float LocalScale(JsonObject node) => node["scale"] switch
    {
        JsonValue v => Float(v),
        JsonArray a when a.Count >= 1 => LevelNodes.Float(a[0]),
        _ => 1f,
    };

    static Vector3 ReadVector(JsonNode? n, Vector3 fallback)
    {
        if (n is not JsonArray a || a.Count < 2) return fallback;
        return new Vector3(LevelNodes.Float(a[0]), LevelNodes.Float(a[1]), a.Count > 2 ? LevelNodes.Float(a[2]) : 0f);
    }

    /// <summary>Local-to-world in the plane: parents' positions, z rotations and uniform scales.</summary>
    public static Matrix3x2 LocalToWorld(JsonObject root, IReadOnlyList<int> path)
    {
        var m = Local(root);
        JsonObject node = root;
        foreach (int i in path)
        {
            node = (JsonObject)Children(node)[i]!;
            m = Local(node) * m;
        }
        return m;
    }

    static Matrix3x2 Local(JsonObject node)
    {
        var p = LocalPosition(node);
        return Matrix3x2.CreateScale(LocalScale(node)) * Matrix3x2.CreateRotation(LocalRotation(node) * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    public static Vector2 WorldPosition(JsonObject root, IReadOnlyList<int> path) => Vector2.Transform(Vector2.Zero, LocalToWorld(root, path));

    /// <summary>Moves a node so that its origin lies at <paramref name="world"/>; its depth (z) stays.</summary>
    public static void SetWorldPosition(JsonObject root, IReadOnlyList<int> path, Vector2 world)
    {
        var node = At(root, path)!;
        var local = path.Count == 0 ? world : ToLocal(root, path.Take(path.Count - 1).ToArray(), world);
        float z = LocalPosition(node).Z;
        node["position"] = new JsonArray(Num(local.X), Num(local.Y), Num(z));
    }

    /// <summary>A world point in the space of the node at <paramref name="path"/>.</summary>
    public static Vector2 ToLocal(JsonObject root, IReadOnlyList<int> path, Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld(root, path), out var inverse);
        return Vector2.Transform(world, inverse);
    }

    /// <summary>A number read from the file or written by the editor; anything else reads as 0.</summary>
    public static float Float(JsonNode? n)
    {
        if (n is not JsonValue v) return 0f;
        if (v.TryGetValue<JsonElement>(out var e)) return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0f;
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        return v.TryGetValue<float>(out var f) ? f : 0f;
    }

    /// <summary>A number as the editor writes it: at most four decimals, no negative zero.</summary>
    public static JsonNode Num(double value)
    {
        double r = Math.Round(value, 4);
        if (r == 0) r = 0;
        return r == Math.Floor(r) && Math.Abs(r) < 1e9 ? JsonValue.Create((long)r) : JsonValue.Create(r);
    }
}
