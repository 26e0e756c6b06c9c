using System.Text.Json.Nodes;
using Corvalune.DevTools;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Writes a level's recorded dig, Level_N.solution.json beside the level, in the level layout (one
/// point per line): "strokes" wins it and "wrong" is a careless dig that loses. Saving one list keeps
/// the other as it was; <see cref="LevelSolution"/> reads the file.
/// </summary>
public static class SolutionFile
{
    public const string Winning = "strokes";
    public const string Losing = "wrong";

    public static string PathFor(string levelPath) =>
        System.IO.Path.ChangeExtension(levelPath, null) + ".solution.json";

    /// <summary>Writes <paramref name="strokes"/> under <paramref name="key"/>, keeping the file's other fields.</summary>
    public static void Write(string path, string key, IReadOnlyList<LevelSolution.Stroke> strokes)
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
