using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// A level's recorded dig, Level_N.solution.json beside the level: "strokes" wins it and "wrong"
/// is a careless dig that loses. Saving one list keeps the other as it was.
/// </summary>
public static class SolutionFile
{
    public const string Winning = "strokes";
    public const string Losing = "wrong";

    public static string PathFor(string levelPath) =>
        System.IO.Path.ChangeExtension(levelPath, null) + ".solution.json";

    public static IReadOnlyList<DigStroke> Read(string path, string key)
    {
        if (!File.Exists(path)) return [];
        var root = JsonNode.Parse(File.ReadAllText(path), null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
        if (root?[key] is not JsonArray strokes) return [];
        return strokes.OfType<JsonObject>().Select(s => new DigStroke(
            LevelNodes.Float(s["at"]),
            LevelNodes.Float(s["duration"]),
            s["points"]!.AsArray().OfType<JsonArray>().Select(p => new Vector2(LevelNodes.Float(p[0]), LevelNodes.Float(p[1]))).ToList())).ToList();
    }

    /// <summary>Writes <paramref name="strokes"/> under <paramref name="key"/>, keeping the file's other fields.</summary>
    public static void Write(string path, string key, IReadOnlyList<DigStroke> strokes)
    {
        var root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        var list = new JsonArray();
        foreach (var s in strokes)
        {
            var points = new JsonArray();
            foreach (var p in s.Points) points.Add(new JsonArray(LevelNodes.Num(p.X), LevelNodes.Num(p.Y)));
            list.Add(new JsonObject
            {
                ["at"] = LevelNodes.Num(s.At),
                ["duration"] = LevelNodes.Num(s.Duration),
                ["points"] = points,
            });
        }
        root[key] = list;
        var ordered = new JsonObject();
        foreach (var k in new[] { Winning, Losing }.Concat(root.Select(p => p.Key)).Distinct().ToList())
            if (root[k] is { } value) ordered[k] = value.DeepClone();
        var temp = path + ".tmp";
        File.WriteAllText(temp, LevelWriter.Write(ordered));
        File.Move(temp, path, overwrite: true);
    }
}
