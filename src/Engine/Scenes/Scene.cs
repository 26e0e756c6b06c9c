using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Scenes;

/// <summary>A loaded scene: an ordered list of root nodes run by one runtime.</summary>
public sealed class Scene
{
    readonly List<Node> _roots = new();

    internal Scene(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    public GameRuntime Runtime { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> RootNodes => _roots;

    /// <summary>Adds a node (and its subtree) as a root of this scene; it wakes if active.</summary>
    public Node Add(Node node)
    {
        if (node.Parent != null) node.SetParent(null);
        node.MoveToScene(this);
        Runtime.RefreshLiveTree(node);
        return node;
    }

    public Node CreateNode(string name) => Add(new Node(name));

    internal void AddRootInternal(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRootInternal(Node node) => _roots.Remove(node);

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    /// <summary>Every node of the scene, depth first.</summary>
    public IEnumerable<Node> AllNodes() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public override string ToString() => Name;
}
