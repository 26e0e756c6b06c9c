using Corvalune.Engine.Content;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The level as the game builds it, shown still in the editor: the loader builds the editor's text,
/// and the game's own behaviours are switched off so nothing digs, counts or moves. Rebuilt after
/// each edit; a level the loader refuses keeps the last good picture and reports the problem.
/// </summary>
public sealed class LevelPreview
{
    const string Key = "Editor/Preview";

    readonly GameRuntime _runtime;
    readonly JsonTemplateLoader _loader;

    public LevelPreview(GameRuntime runtime, JsonTemplateLoader loader)
    {
        _runtime = runtime;
        _loader = loader;
    }

    public Node? Root { get; private set; }

    /// <summary>The level as the loader built it, before anything ran: the fields as authored or defaulted.</summary>
    public Node? Template { get; private set; }

    /// <summary>Null when the last build worked, else the loader's message.</summary>
    public string? Problem { get; private set; }

    public void Rebuild(LevelDocument document)
    {
        _loader.Override(Key, document.ToText());
        Node template;
        try { template = _loader.LoadTemplate(Key); }
        catch (ContentException ex)
        {
            Problem = ex.Problem;
            return;
        }
        Problem = null;
        Template = template;
        foreach (var node in template.SelfAndDescendants())
            foreach (var c in node.Components)
                if (c.GetType().Assembly == typeof(LevelPreview).Assembly) c.Enabled = false;
        if (Root != null) _runtime.DestroyImmediate(Root);
        Root = _runtime.Instantiate(template);
        CutOpenings(Root);
    }

    /// <summary>Openings cut when a level starts are cut in the picture too, so it shows what the player first sees.</summary>
    static void CutOpenings(Node root)
    {
        var terrain = root.GetComponent<GamePlay.Level>()?.destructibleTerrain;
        if (terrain == null) return;
        foreach (var opening in root.GetComponentsInChildren<AwakeRectangleClipper>())
        {
            var p = opening.Node.Position;
            opening.terrain = terrain;
            opening.clipPosition = new System.Numerics.Vector2(p.X, p.Y) - terrain.GetPositionOffset();
            terrain.ExecuteClip(opening);
        }
    }

    /// <summary>The preview node for a document path, when the preview is current.</summary>
    public Node? At(IReadOnlyList<int> path) => At(Root, path);

    /// <summary>The loaded (not running) node for a document path.</summary>
    public Node? TemplateAt(IReadOnlyList<int> path) => At(Template, path);

    static Node? At(Node? node, IReadOnlyList<int> path)
    {
        foreach (int i in path)
        {
            if (node == null || i >= node.Children.Count) return null;
            node = node.Children[i];
        }
        return node;
    }
}
