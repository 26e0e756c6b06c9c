using System.Numerics;
using System.Text.Json.Nodes;
using Clipper2Lib;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The level being edited: its document, the selection and every edit a designer makes, each one
/// undoable. Edits work on the JSON tree, so any object and any component field can be changed
/// without the editor knowing its type. A refused edit changes nothing and says why in <see cref="Status"/>.
/// </summary>
public sealed class LevelEditor
{
    public const string SandType = "DestructibleTerrain";
    public const string RockType = "RockBody";

    readonly UndoStack _history = new();

    public LevelEditor(LevelDocument document, string? path = null)
    {
        Document = document;
        Path = path;
    }

    public LevelDocument Document { get; }

    /// <summary>Where the level is saved; null until it has a file.</summary>
    public string? Path { get; set; }

    public JsonObject Root => Document.Root;

    public int[]? Selection { get; private set; }

    public JsonObject? Selected => Selection == null ? null : LevelNodes.At(Root, Selection);

    /// <summary>Edits since the last save.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Counts every change to the tree (edits, undo, redo), so views know when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The last edit's outcome or refusal, for the status line.</summary>
    public string Status { get; private set; } = "";

    public UndoStack History => _history;

    public void Select(int[]? path)
    {
        Selection = path != null && LevelNodes.At(Root, path) != null ? path : null;
    }

    /// <summary>Runs <paramref name="change"/> as one undoable step; it returns null or the reason it refused (and then must have changed nothing).</summary>
    public bool Apply(string label, Func<string?> change)
    {
        var before = Document.Snapshot();
        var selectionBefore = Selection;
        string? refusal;
        try { refusal = change(); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            refusal = ex.Message;
        }
        if (refusal != null)
        {
            Document.Restore(before);
            Selection = selectionBefore;
            Status = $"{label}: {refusal}";
            return false;
        }
        _history.Push(new UndoStack.Step(label, before, Document.Snapshot(), selectionBefore, Selection));
        Changed(label);
        return true;
    }

    public bool Undo()
    {
        var step = _history.Undo();
        if (step == null) return false;
        Document.Restore(step.Before);
        Select(step.SelectionBefore);
        Changed("Undo " + step.Label);
        return true;
    }

    public bool Redo()
    {
        var step = _history.Redo();
        if (step == null) return false;
        Document.Restore(step.After);
        Select(step.SelectionAfter);
        Changed("Redo " + step.Label);
        return true;
    }

    void Changed(string status)
    {
        Dirty = true;
        Version++;
        Status = status;
    }

    public void Save(string? path = null)
    {
        path ??= Path ?? throw new InvalidOperationException("the level has no file yet");
        Document.Save(path);
        Path = path;
        Dirty = false;
        Status = $"Saved {System.IO.Path.GetFileName(path)}";
    }

    // ---- terrain ----

    /// <summary>Adds (or with <paramref name="erase"/> removes) an area, in world units, to the sand or the rock.</summary>
    public bool Paint(TerrainMaterial material, Paths64 worldArea, bool erase)
    {
        string label = $"{(erase ? "Erase" : "Paint")} {material.ToString().ToLowerInvariant()}";
        return Apply(label, () =>
        {
            if (worldArea.Count == 0) return "the shape is empty";
            var (path, component, field) = Terrain(material);
            var offset = LevelNodes.WorldPosition(Root, path);
            var local = TerrainOutlines.Translate(worldArea, -offset);
            var current = TerrainOutlines.Read(component[field] as JsonArray);
            var result = erase ? TerrainOutlines.Difference(current, local) : TerrainOutlines.Union(current, local);
            component[field] = TerrainOutlines.Write(result);
            return null;
        });
    }

    /// <summary>The outlines of one material in world units.</summary>
    public Paths64 Outlines(TerrainMaterial material)
    {
        var found = LevelNodes.FindComponent(Root, material == TerrainMaterial.Sand ? SandType : RockType);
        if (found == null) return new Paths64();
        var (path, _, component) = found.Value;
        var paths = TerrainOutlines.Read(component[FieldOf(material)] as JsonArray);
        return TerrainOutlines.Translate(paths, LevelNodes.WorldPosition(Root, path));
    }

    static string FieldOf(TerrainMaterial m) => m == TerrainMaterial.Sand ? "sandOutlines" : "outlines";

    (int[] Path, JsonObject Component, string Field) Terrain(TerrainMaterial material)
    {
        var found = LevelNodes.FindComponent(Root, material == TerrainMaterial.Sand ? SandType : RockType)
            ?? throw new InvalidOperationException($"the level has no {(material == TerrainMaterial.Sand ? SandType : RockType)}");
        return (found.Path, found.Component, FieldOf(material));
    }

    // ---- objects ----

    /// <summary>Copies a palette object into the level at <paramref name="world"/> and selects it.</summary>
    public bool Place(PaletteEntry entry, Vector2 world) => Apply($"Place {entry.Name}", () =>
    {
        var groupIndex = GroupIndex(entry.Group);
        var group = (JsonObject)LevelNodes.Children(Root)[groupIndex]!;
        var node = (JsonObject)entry.Template.DeepClone();
        node["name"] = UniqueName(LevelNodes.Children(group), LevelNodes.Name(node));
        var siblings = LevelNodes.Children(group);
        siblings.Add(node);
        int[] path = [groupIndex, siblings.Count - 1];
        AnchorRefs(node, node, NamePath(path));
        LevelNodes.SetWorldPosition(Root, path, world);
        Selection = path;
        return null;
    });

    /// <summary>
    /// A palette object is a template of its own, so it refers to its parts by paths from itself;
    /// in the level, paths start at the level's root. References to anything else (the level's
    /// sand, say) are left as they are.
    /// </summary>
    static void AnchorRefs(JsonNode? n, JsonObject placed, string own)
    {
        switch (n)
        {
            case JsonObject o when o.Count == 1 && o["ref"] is JsonValue v:
                var r = v.ToString();
                if (r is "" or ".") o["ref"] = own;
                else if (Resolves(placed, r)) o["ref"] = own + "/" + r;
                break;
            case JsonObject o:
                foreach (var p in o.ToList()) AnchorRefs(p.Value, placed, own);
                break;
            case JsonArray a:
                foreach (var item in a) AnchorRefs(item, placed, own);
                break;
        }
    }

    static bool Resolves(JsonObject node, string path)
    {
        foreach (var name in path.Split('/'))
        {
            var child = (node["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => LevelNodes.Name(c) == name);
            if (child == null) return false;
            node = child;
        }
        return true;
    }

    int GroupIndex(string name)
    {
        var children = LevelNodes.Children(Root);
        for (int i = 0; i < children.Count; i++)
            if (children[i] is JsonObject c && LevelNodes.Name(c) == name) return i;
        children.Add(new JsonObject { ["name"] = name });
        return children.Count - 1;
    }

    static string UniqueName(JsonArray siblings, string name)
    {
        var taken = siblings.OfType<JsonObject>().Select(LevelNodes.Name).ToHashSet();
        if (!taken.Contains(name)) return name;
        for (int n = 2; ; n++)
            if (!taken.Contains($"{name} {n}")) return $"{name} {n}";
    }

    public bool MoveTo(int[] path, Vector2 world) => Apply($"Move {NameAt(path)}", () =>
    {
        if (path.Length == 0) return "the level's root does not move";
        LevelNodes.SetWorldPosition(Root, path, world);
        return null;
    });

    public bool Rotate(int[] path, float degrees) => Apply($"Rotate {NameAt(path)}", () =>
    {
        var node = LevelNodes.At(Root, path) ?? throw new InvalidOperationException("no such object");
        float angle = (LevelNodes.LocalRotation(node) + degrees) % 360f;
        node["rotation"] = LevelNodes.Num(angle);
        return null;
    });

    public bool Delete(int[] path) => Apply($"Delete {NameAt(path)}", () =>
    {
        var why = WhyFixed(path);
        if (why != null) return why;
        var parent = LevelNodes.At(Root, path[..^1])!;
        LevelNodes.Children(parent).RemoveAt(path[^1]);
        Selection = null;
        return null;
    });

    /// <summary>Sets a node field (name, tag, layer, active, position, rotation, scale); null removes it.</summary>
    public bool SetNodeField(int[] path, string key, JsonNode? value) => Apply($"Set {key}", () =>
    {
        var node = LevelNodes.At(Root, path) ?? throw new InvalidOperationException("no such object");
        if (key is "components" or "children") return "edit components and children one by one";
        if (key == "name" && References(path).Any()) return "other objects refer to it by name";
        if (key == "name" && LevelNodes.Name(node) == Core.LevelManager.FishSpawnName) return "the fish is placed by this name";
        Put(node, key, value);
        return null;
    });

    /// <summary>Sets a field of the object's component number <paramref name="component"/>; null removes it, so the component's default applies.</summary>
    public bool SetComponentField(int[] path, int component, string key, JsonNode? value) => Apply($"Set {key}", () =>
    {
        var node = LevelNodes.At(Root, path) ?? throw new InvalidOperationException("no such object");
        var components = LevelNodes.Components(node);
        if (component < 0 || component >= components.Count) return "no such component";
        if (key == global::Corvalune.Engine.Content.JsonTemplateLoader.TypeKey) return "a component's type does not change";
        Put((JsonObject)components[component]!, key, value);
        return null;
    });

    /// <summary>
    /// Sets a field of the object's <paramref name="occurrence"/>-th component named <paramref name="type"/>;
    /// a component that comes from a placed template and is not written in the level yet gets an
    /// entry of its own, which the loader applies over the template's.
    /// </summary>
    public bool SetField(int[] path, string type, int occurrence, string key, JsonNode? value) => Apply($"Set {key}", () =>
    {
        var node = LevelNodes.At(Root, path) ?? throw new InvalidOperationException("no such object");
        var components = LevelNodes.Components(node);
        var matching = components.OfType<JsonObject>().Where(c => SameType(LevelNodes.TypeOf(c), type)).ToList();
        JsonObject component;
        if (occurrence < matching.Count) component = matching[occurrence];
        else if (node["template"] != null && occurrence == matching.Count)
        {
            component = new JsonObject { [global::Corvalune.Engine.Content.JsonTemplateLoader.TypeKey] = type };
            components.Add(component);
        }
        else return "no such component";
        Put(component, key, value);
        return null;
    });

    /// <summary>A component is written by its short name or its full name.</summary>
    public static bool SameType(string written, string type) =>
        written == type || written.EndsWith("." + type, StringComparison.Ordinal) || type.EndsWith("." + written, StringComparison.Ordinal);

    static void Put(JsonObject o, string key, JsonNode? value)
    {
        if (value == null) o.Remove(key);
        else o[key] = value.Parent == null ? value : value.DeepClone();
    }

    /// <summary>The goal lives on the root's Level component.</summary>
    public bool SetGoal(LevelTargetType goal) => SetLevelField("type", JsonValue.Create(goal.ToString()));

    /// <summary>The level's own water target; 0 (or null) leaves the game's setting.</summary>
    public bool SetWaterTarget(int amount) => SetLevelField("targetAmountWater", amount > 0 ? JsonValue.Create(amount) : null);

    /// <summary>The level's own water target, 0 when it uses the game's.</summary>
    public int WaterTarget => (int)LevelNodes.Float(LevelComponent()?["targetAmountWater"]);

    JsonObject? LevelComponent() =>
        LevelNodes.Components(Root).OfType<JsonObject>().FirstOrDefault(c => SameType(LevelNodes.TypeOf(c), nameof(GamePlay.Level)));

    bool SetLevelField(string key, JsonNode? value)
    {
        var root = LevelNodes.Components(Root);
        for (int i = 0; i < root.Count; i++)
            if (root[i] is JsonObject c && SameType(LevelNodes.TypeOf(c), nameof(GamePlay.Level)))
                return SetComponentField([], i, key, value);
        Status = "The level's root has no Level component";
        return false;
    }

    public LevelTargetType Goal
    {
        get
        {
            return LevelComponent()?["type"] is JsonValue v && Enum.TryParse<LevelTargetType>(v.ToString(), out var t) ? t : LevelTargetType.COLLECTING_WATER;
        }
    }

    string NameAt(int[] path) => LevelNodes.At(Root, path) is { } n ? LevelNodes.Name(n) : "object";

    /// <summary>
    /// Why a node may not be deleted: the root, the fish spawn and the groups holding it stay; in an
    /// older level without a node named "FishSpawn" the spawn is found by position (child 2 of
    /// child 3), so nothing before it goes either; and a node other objects refer to would break them.
    /// </summary>
    public string? WhyFixed(int[] path)
    {
        if (LevelNodes.At(Root, path) == null) return "no such object";
        if (path.Length == 0) return "the level's root stays";
        var spawn = LevelNodes.FishSpawn(Root);
        if (path.Length <= spawn.Length && spawn.Take(path.Length).SequenceEqual(path)) return "the fish spawn stays";
        bool byPosition = LevelNodes.At(Root, spawn) is { } s && LevelNodes.Name(s) != Core.LevelManager.FishSpawnName;
        if (byPosition && path.Length <= spawn.Length && path[^1] < spawn[path.Length - 1] && spawn.Take(path.Length - 1).SequenceEqual(path[..^1]))
            return "the fish spawn is found by position, and this would move it";
        var referrers = References(path).ToList();
        return referrers.Count > 0 ? $"{string.Join(", ", referrers.Distinct())} refer to it" : null;
    }

    /// <summary>Names of the nodes whose fields refer ({"ref": path}) to the node at <paramref name="path"/> or inside it.</summary>
    IEnumerable<string> References(int[] path)
    {
        var namePath = NamePath(path);
        foreach (var (_, node) in LevelNodes.All(Root))
            foreach (var component in LevelNodes.Components(node).OfType<JsonObject>())
                foreach (var r in Refs(component))
                    if (r == namePath || r.StartsWith(namePath + "/", StringComparison.Ordinal)) yield return LevelNodes.Name(node);
    }

    string NamePath(int[] path)
    {
        var names = new List<string>();
        for (int i = 1; i <= path.Length; i++) names.Add(LevelNodes.Name(LevelNodes.At(Root, path[..i])!));
        return string.Join("/", names);
    }

    static IEnumerable<string> Refs(JsonNode? n)
    {
        switch (n)
        {
            case JsonObject o:
                if (o.Count == 1 && o["ref"] is JsonValue v) { yield return v.ToString(); yield break; }
                foreach (var p in o) foreach (var r in Refs(p.Value)) yield return r;
                break;
            case JsonArray a:
                foreach (var item in a) foreach (var r in Refs(item)) yield return r;
                break;
        }
    }
}
