using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// A placeable object: a node tree copied into the level under the root's child named
/// <paramref name="Group"/> (made when the level has none).
/// </summary>
public sealed record PaletteEntry(string Name, string Group, JsonObject Template);
