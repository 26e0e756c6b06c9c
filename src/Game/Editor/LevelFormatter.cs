using System.Text.Json;
using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>Rewrites level files in the readable layout; the content is checked to be the same before a file is replaced.</summary>
public static class LevelFormatter
{
    /// <summary>Formats one file; true when its text changed. Throws <see cref="JsonException"/> or <see cref="IOException"/> with the reason.</summary>
    public static bool Format(string path)
    {
        var text = File.ReadAllText(path);
        var document = LevelDocument.Parse(text);
        var formatted = document.ToText();
        if (formatted == text) return false;
        var again = LevelDocument.Parse(formatted);
        if (!JsonNode.DeepEquals(Normalised(document.Root), Normalised(again.Root)) || again.Header != document.Header)
            throw new JsonException("the rewritten level would differ in content; the file was left alone");
        document.Save(path);
        return true;
    }

    /// <summary>The tree with numbers as numbers, so 5 and 5.0 compare equal.</summary>
    static JsonNode? Normalised(JsonNode? n) => n switch
    {
        JsonObject o => new JsonObject(o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, Normalised(p.Value)))),
        JsonArray a => new JsonArray(a.Select(Normalised).ToArray()),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(v.GetValue<double>()),
        _ => n?.DeepClone(),
    };
}
