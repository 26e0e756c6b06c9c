using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Rendering;

/// <summary>
/// The world's renderers for one frame, in draw order (sorting order, then tree order). Rebuilt
/// every frame into reused storage so a steady scene allocates nothing; the UI layer is left to
/// the UI overlay.
/// </summary>
public sealed class WorldDrawList
{
    // A cached delegate: sorting through an IComparer would allocate one every call.
    static readonly Comparison<DrawEntry> ByOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    DrawEntry[] _entries = new DrawEntry[256];

    public int Count { get; private set; }

    /// <summary>The entries in draw order; valid until the next build.</summary>
    public ReadOnlySpan<DrawEntry> Entries => _entries.AsSpan(0, Count);

    public void Build(GameRuntime runtime)
    {
        Clear();
        var scenes = runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootNodes;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r]);
        }
        // Sequence numbers make the unstable sort keep tree order within one sorting order.
        _entries.AsSpan(0, Count).Sort(ByOrder);
    }

    void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = 0;
    }

    void Visit(Node node)
    {
        // A subtree without renderers (a liquid's particles) has nothing to add.
        if (!node.ActiveSelf || node.IsDestroyed || node.DrawingComponentsBelow == 0) return;
        var components = node.Components;
        if (node.Layer != RenderLayers.UI)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Renderer { IsActiveAndEnabled: true } renderer) Add(renderer);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    void Add(Renderer renderer)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[Count] = new DrawEntry(renderer, renderer.sortingOrder, Count);
        Count++;
    }
}
