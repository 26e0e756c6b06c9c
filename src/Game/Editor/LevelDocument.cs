using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// A level template as its JSON tree, the form the editor changes and saves. Only what an edit
/// touches changes: untouched values keep their authored text, so saving an unedited level writes
/// the same file. Comment lines at the top of the file are kept; comments inside are not.
/// </summary>
public sealed class LevelDocument
{
    static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    LevelDocument(string header, JsonObject root)
    {
        Header = header;
        Root = root;
    }

    /// <summary>The comment lines before the JSON object, each ending in a new line.</summary>
    public string Header { get; set; }

    public JsonObject Root { get; private set; }

    /// <summary>Reads a level file's text; malformed JSON throws <see cref="JsonException"/>.</summary>
    public static LevelDocument Parse(string text)
    {
        var header = new StringBuilder();
        using (var reader = new StringReader(text))
        {
            for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal)) break;
                header.Append(line.TrimEnd()).Append('\n');
            }
        }
        var node = JsonNode.Parse(text, NodeOptions, DocOptions);
        if (node is not JsonObject root) throw new JsonException("a level file holds one JSON object");
        return new LevelDocument(header.ToString(), root);
    }

    public static LevelDocument Load(string path) => Parse(File.ReadAllText(path));

    public string ToText() => LevelWriter.Write(this);

    /// <summary>Writes the level; the file is replaced only once the whole text is on disk.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToText());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A copy of the tree, for undo.</summary>
    public JsonObject Snapshot() => (JsonObject)Root.DeepClone();

    public void Restore(JsonObject snapshot) => Root = (JsonObject)snapshot.DeepClone();
}
