using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.DevTools;

/// <summary>A private copy of the game's content that a test may break, removed afterwards.</summary>
public sealed class ContentCopy : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-content-").FullName;

    public ContentCopy()
    {
        var source = ContentLocator.Find();
        Root = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Changes a JSON file through its parsed tree, whatever its layout.</summary>
    public void Edit(string relative, Action<JsonNode> change)
    {
        var path = PathOf(relative);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>Swaps a level's winning and careless digs, so its solution loses and its careless dig wins.</summary>
    public void SwapDigs(int level) => Edit($"Map/Level_{level}.solution.json", n =>
    {
        var strokes = n["strokes"]!.DeepClone();
        n["strokes"] = n["wrong"]!.DeepClone();
        n["wrong"] = strokes;
    });

    /// <summary>Leaves only levels 1..<paramref name="count"/>, so replays stay short.</summary>
    public void KeepLevels(int count)
    {
        foreach (var file in Directory.GetFiles(PathOf("Map")))
        {
            var name = Path.GetFileName(file);
            var id = int.Parse(name["Level_".Length..name.IndexOf('.')]);
            if (id > count) File.Delete(file);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
