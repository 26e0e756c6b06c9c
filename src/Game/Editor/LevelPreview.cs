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
        foreach (var node in template.SelfAndDescendants())
            foreach (var c in node.Components)
                if (c.GetType().Assembly == typeof(LevelPreview).Assembly) c.Enabled = false;
        if (Root != null) _runtime.DestroyImmediate(Root);
        Root = _runtime.Instantiate(template);
    }

    /// <summary>The preview node for a document path, when the preview is current.</summary>
    public Node? At(IReadOnlyList<int> path)
    {
        var node = Root;
        foreach (int i in path)
        {
            if (node == null || i >= node.Children.Count) return null;
            node = node.Children[i];
        }
        return node;
    }
}
