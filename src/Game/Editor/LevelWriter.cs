using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Writes a level in its readable form: one field per line, short lists of numbers and one-field
/// references on one line, so an outline is one point per line and a diff shows the points that
/// moved. Node fields come in a fixed order and a component's type comes first; everything else
/// keeps its order. Values read from a file keep their text.
/// </summary>
public static class LevelWriter
{
    const string Indent = " ";

    /// <summary>Node fields in the order they are written; unknown ones follow in their own order.</summary>
    static readonly string[] NodeOrder = ["template", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelDocument document)
    {
        var sb = new StringBuilder(document.Header);
        WriteNode(sb, document.Root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Any JSON value in the same layout, e.g. a solution file.</summary>
    public static string Write(JsonNode value)
    {
        var sb = new StringBuilder();
        WriteValue(sb, value, 0, Role.Plain);
        sb.Append('\n');
        return sb.ToString();
    }

    enum Role { Plain, Node, Component }

    static void WriteNode(StringBuilder sb, JsonObject node, int depth) => WriteObject(sb, node, depth, Role.Node);

    static void WriteValue(StringBuilder sb, JsonNode? value, int depth, Role role)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case JsonObject o: WriteObject(sb, o, depth, role); break;
            case JsonArray a: WriteArray(sb, a, depth, role); break;
            default: sb.Append(Leaf((JsonValue)value)); break;
        }
    }

    static void WriteObject(StringBuilder sb, JsonObject o, int depth, Role role)
    {
        if (o.Count == 0) { sb.Append("{}"); return; }
        if (role == Role.Plain && o.Count == 1 && IsLeaf(o.First().Value))
        {
            var only = o.First();
            sb.Append('{').Append(Name(only.Key)).Append(": ").Append(Leaf((JsonValue)only.Value!)).Append('}');
            return;
        }
        sb.Append("{\n");
        var fields = Ordered(o, role).ToList();
        for (int i = 0; i < fields.Count; i++)
        {
            var (key, value) = fields[i];
            Pad(sb, depth + 1).Append(Name(key)).Append(": ");
            var childRole = role == Role.Node && key == "children" ? Role.Node : role == Role.Node && key == "components" ? Role.Component : Role.Plain;
            WriteValue(sb, value, depth + 1, childRole);
            if (i < fields.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        Pad(sb, depth).Append('}');
    }

    /// <summary>Items of "children" are nodes and items of "components" are components; the role passes to the array's items.</summary>
    static void WriteArray(StringBuilder sb, JsonArray a, int depth, Role itemRole)
    {
        if (a.Count == 0) { sb.Append("[]"); return; }
        if (a.All(IsLeaf))
        {
            sb.Append('[').Append(string.Join(", ", a.Select(v => Leaf((JsonValue)v!)))).Append(']');
            return;
        }
        sb.Append("[\n");
        for (int i = 0; i < a.Count; i++)
        {
            Pad(sb, depth + 1);
            WriteValue(sb, a[i], depth + 1, itemRole);
            if (i < a.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        Pad(sb, depth).Append(']');
    }

    static IEnumerable<(string, JsonNode?)> Ordered(JsonObject o, Role role)
    {
        var all = o.Select(p => (p.Key, p.Value)).ToList();
        if (role == Role.Component)
            return all.Where(p => p.Key == "$type").Concat(all.Where(p => p.Key != "$type"));
        if (role == Role.Node)
            return all.OrderBy(p => Array.IndexOf(NodeOrder, p.Key) is var i && i >= 0 ? i : NodeOrder.Length);
        return all;
    }

    static bool IsLeaf(JsonNode? n) => n is null or JsonValue;

    static string Name(string key) => JsonSerializer.Serialize(key, ValueOptions);

    static StringBuilder Pad(StringBuilder sb, int depth)
    {
        for (int i = 0; i < depth; i++) sb.Append(Indent);
        return sb;
    }

    /// <summary>A value read from a file keeps its text; a new number is written in its shortest invariant form.</summary>
    static string Leaf(JsonValue? v)
    {
        if (v == null) return "null";
        if (v.TryGetValue<JsonElement>(out var element)) return element.GetRawText();
        if (v.TryGetValue<double>(out var d)) return Number(d);
        if (v.TryGetValue<float>(out var f)) return Number(f);
        return v.ToJsonString(ValueOptions);
    }

    public static string Number(double d)
    {
        if (d == 0) return "0";
        return d.ToString("R", CultureInfo.InvariantCulture);
    }
}
