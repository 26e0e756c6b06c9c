using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>
/// A copy of the game's content in a temporary folder whose level catalogue the test writes itself,
/// from the shipped first level; removed afterwards.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    public FixtureContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvalune-content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLocator.Find(), Root);
        foreach (var file in Directory.GetFiles(MapFolder, "Level_*")) File.Delete(file);
    }

    public string Root { get; }

    public string ProfilePath => Path.Combine(Root, "profile.db");

    string MapFolder => Path.Combine(Root, "Map");

    /// <summary>The shipped first level, to be changed and written under another id.</summary>
    public static JsonNode FirstLevel() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find(), "Map", "Level_1.json")), documentOptions: ReadOptions)!;

    /// <summary>Writes <paramref name="level"/> as level <paramref name="id"/>, renamed to match its key.</summary>
    public void Write(int id, JsonNode level)
    {
        level["name"] = "Level_" + id.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(MapFolder, $"Level_{id}.json"), level.ToJsonString());
    }

    /// <summary>Levels 1 to <paramref name="count"/>, all the first level, with the goal of level k given by <paramref name="goal"/>.</summary>
    public FixtureContent WithCatalogue(int count, Func<int, LevelTargetType> goal)
    {
        for (int id = 1; id <= count; id++)
        {
            var level = FirstLevel();
            level["components"]![0]!["type"] = goal(id).ToString();
            Write(id, level);
        }
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
