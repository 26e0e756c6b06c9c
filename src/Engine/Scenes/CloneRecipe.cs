using System.Reflection;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// One node tree to be copied many times (a liquid's pool): what <see cref="NodeCloner.Clone"/> works
/// out for every copy, which fields point into the tree, is worked out once, so a copy is its nodes,
/// its components and those links. The copies are the same as <see cref="NodeCloner.Clone"/> makes;
/// a tree whose components hold arrays or lists (each copy needs its own) is copied by it.
/// The original must not change while the recipe is in use.
/// </summary>
internal sealed class CloneRecipe
{
    readonly Node _original;
    readonly string _rootName;
    readonly Node[] _nodes;
    readonly int[] _parents;
    readonly Component[] _components;
    readonly int[] _componentNodes;
    // A field of a component (by index) that points at a node or component of the tree (by index; components after the nodes).
    readonly (int Component, FieldInfo Field, int Target)[] _links;
    readonly bool _general;

    public CloneRecipe(Node original)
    {
        _original = original;
        _rootName = original.Name + NodeCloner.CloneSuffix;
        var nodes = new List<Node>();
        var parents = new List<int>();
        AddTree(original, -1, nodes, parents);
        _nodes = nodes.ToArray();
        _parents = parents.ToArray();
        var components = new List<Component>();
        var componentNodes = new List<int>();
        for (int n = 0; n < _nodes.Length; n++)
            foreach (var c in _nodes[n].Components)
            {
                if (c.IsDestroyed) continue;
                components.Add(c);
                componentNodes.Add(n);
            }
        _components = components.ToArray();
        // Looked up on the originals, the copies start with them.
        foreach (var c in _components) _ = c.LifecycleKinds;
        _componentNodes = componentNodes.ToArray();
        var index = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        for (int n = 0; n < _nodes.Length; n++) index[_nodes[n]] = n;
        for (int c = 0; c < _components.Length; c++) index[_components[c]] = _nodes.Length + c;
        var links = new List<(int, FieldInfo, int)>();
        for (int c = 0; c < _components.Length; c++)
            foreach (var f in NodeCloner.Fields(_components[c].GetType()))
            {
                var value = f.GetValue(_components[c]);
                if (value is Array || (value != null && NodeCloner.IsList(value))) _general = true;
                else if (value is Node or Component && index.TryGetValue(value, out int target)) links.Add((c, f, target));
            }
        _links = links.ToArray();
    }

    static void AddTree(Node node, int parent, List<Node> nodes, List<int> parents)
    {
        int self = nodes.Count;
        nodes.Add(node);
        parents.Add(parent);
        foreach (var child in node.Children)
            if (!child.IsDestroyed) AddTree(child, self, nodes, parents);
    }

    /// <summary>A new copy, outside any scene.</summary>
    public Node Copy()
    {
        if (_general) return NodeCloner.Clone(_original);
        var nodes = new Node[_nodes.Length];
        for (int n = 0; n < nodes.Length; n++)
        {
            var src = _nodes[n];
            nodes[n] = NodeCloner.Bare(src, n == 0 ? _rootName : src.Name);
        }
        var components = new Component[_components.Length];
        for (int c = 0; c < components.Length; c++)
        {
            var copy = _components[c].CloneShallow();
            copy.ResetLifecycleForClone();
            copy.Node = null!;
            nodes[_componentNodes[c]].AddComponent(copy);
            components[c] = copy;
        }
        // Children join their parents in tree order, after their own components, as a clone does.
        for (int n = 1; n < nodes.Length; n++) nodes[n].SetParent(nodes[_parents[n]], worldPositionStays: false);
        foreach (var (c, field, target) in _links)
            field.SetValue(components[c], target < nodes.Length ? nodes[target] : components[target - nodes.Length]);
        foreach (var c in components) c.OnCloned();
        return nodes[0];
    }
}
