using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// A level template must hold the fish spawn anchor (a node named "FishSpawn", or in older templates
/// child 2 of child 3 of its root) before it is instantiated; a template without it is one error
/// naming the file and the field, reported once.
/// </summary>
public sealed class SpawnAnchorCheck
{
    public const int AnchorGroupIndex = 3;
    public const int AnchorIndex = 2;

    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Throws a <see cref="ContentException"/> (logged the first time for that key) when the anchor is missing.</summary>
    public void Require(Node template, string key, Log log)
    {
        if (template.SelfAndDescendants().Any(n => n.Name == LevelManager.FishSpawnName)) return;
        string? problem = template.ChildCount <= AnchorGroupIndex
            ? $"the level has no node named {LevelManager.FishSpawnName}, and its root has {template.ChildCount} children where older levels keep the anchor in a fourth one"
            : template.GetChild(AnchorGroupIndex).ChildCount <= AnchorIndex
                ? $"the level has no node named {LevelManager.FishSpawnName}, and child {AnchorGroupIndex} has {template.GetChild(AnchorGroupIndex).ChildCount} children where older levels keep the anchor as its third"
                : null;
        if (problem == null) return;
        var error = new ContentException($"content/{key}.json", template.ChildCount <= AnchorGroupIndex ? "children" : $"children[{AnchorGroupIndex}].children", problem);
        if (_reported.Add(key)) log.Error($"Content error: {error.Message}");
        throw error;
    }
}
