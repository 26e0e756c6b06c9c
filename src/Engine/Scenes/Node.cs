/*
 * Holds the scene tree: each node owns its child and component lists, and world transforms are
 * computed on demand by walking up the parents, with nothing cached. A node without a parent is
 * listed as a root by its scene, if it has one. Changes to parent, active flag or components are
 * made on the node first and then reported to the scene's runtime, which is skipped when there is
 * no scene. A count of drawing components is kept up to date along the parent chain by each such
 * change.
 */
using System.Numerics;
using Corvalune.Engine.Mathematics;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// A scene node: name, tag, layer, active flag, ordered children, a 3D local transform and its
/// components. A node outside any scene is a template: its components never run.
/// </summary>
public sealed class Node
{
    public const string Untagged = "Untagged";

    readonly List<Node> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Equals this node's own drawing components plus the counts of its children, so attaching or
    /// detaching a subtree must add or subtract its whole count on the ancestors.
    /// </summary>
    int _drawingBelow;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Render layer (see <see cref="Rendering.RenderLayers"/>).</summary>
    public int Layer { get; set; }

    public Node? Parent { get; private set; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Components that draw (<see cref="Component.Draws"/>) on this node and its descendants, enabled
    /// or not: a subtree with none (a liquid's thousands of particles) need not be visited for drawing.
    /// </summary>
    public int DrawingComponentsBelow => _drawingBelow;

    /// <summary>Set when a delayed destroy has been requested, so it is not requested twice.</summary>
    internal bool DestroyScheduled { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    public Node GetChild(int index) => _children[index];

    /// <summary>
    /// Found by searching the parent's children, or the scene's roots when there is no parent; 0
    /// when there is neither.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;

    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first child with the name is taken and there is no going back: if two children
            // are called "a" and only the second holds "b", "a/b" gives null. Empty parts are
            // dropped, so an empty path returns this node.
            node = node._children.FirstOrDefault(c => c.Name == part);
            if (node == null) return null;
        }
        return node;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.Runtime.RefreshLiveTree(this);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = Sanitize(value); }

    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalMatrix => PortableMath.ScaleRotateTranslate(_localScale, _localRotation, _localPosition);

    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : PortableMath.Multiply(LocalMatrix, Parent.LocalToWorld);

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : PortableMath.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // The inverse undoes the parent's whole transform: under an unrotated, unscaled parent
            // at (10, 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
            PortableMath.TryInvertAffine(Parent.LocalToWorld, out var inv);
            LocalPosition = PortableMath.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        // World rotation is parent times local, so the parent's inverse has to stand on the left
        // to leave the local part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles3
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Multiplied axis by axis without regard to rotation: (2, 1, 1) under (3, 1, 1) gives (6, 1,
    /// 1).
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => PortableMath.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PortableMath.TryInvertAffine(LocalToWorld, out var inv);
        return PortableMath.Transform(world, inv);
    }

    /// <summary>The node's local y axis in world space.</summary>
    public Vector3 Up
    {
        get => PortableMath.Rotate(Vector3.UnitY, Rotation);
        set
        {
            var dir = value;
            if (dir.LengthSquared() < 1e-12f) return;
            // Turning +Y by an angle about Z gives (-sin, cos), hence the negated X: direction (1,
            // 0) yields -90 degrees. Z of the direction is not used, and a direction of almost no
            // length leaves the rotation alone.
            var angle = MathF.Atan2(-dir.X, dir.Y);
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    // ---- hierarchy ----

    /// <summary>Moves this node under <paramref name="parent"/> (or to the root of its scene when null).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        // A loop in the parent chain would make every walk up the tree endless, so it is refused
        // before anything changes.
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own subtree");
        // Read before detaching, because both values depend on the old parent.
        var worldPos = worldPositionStays ? Position : default;
        var worldRot = worldPositionStays ? Rotation : Quaternion.Identity;
        var targetScene = parent != null ? parent.Scene : Scene;
        DetachFromParent();
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            parent.CountDrawing(_drawingBelow);
        }
        // The root list was already handled by the detach. A null parent keeps the current scene,
        // so only the root entry has to be added back.
        if (targetScene != Scene) MoveToScene(targetScene);
        else if (parent == null) Scene?.AddRootInternal(this);
        if (worldPositionStays)
        {
            // Setting these goes through the new parent and rewrites the local values. Local scale
            // is left as it is, so world scale can change.
            Position = worldPos;
            Rotation = worldRot;
        }
        Scene?.Runtime.RefreshLiveTree(this);
    }

    /// <summary>
    /// Leaves Scene set, so a caller must attach the node again or move it to keep the tree and the
    /// scene's roots in step.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.CountDrawing(-_drawingBelow);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRootInternal(this);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        var old = Scene;
        if (old == scene) return;
        // Only a parentless node is in a root list; it leaves the old one before the subtree's
        // Scene changes and joins the new one after.
        if (Parent == null) old?.RemoveRootInternal(this);
        SetSceneRecursive(scene);
        if (Parent == null) scene?.AddRootInternal(this);
    }

    void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Adds this node and every descendant to <paramref name="into"/>, depth first, children in order.</summary>
    internal void AddSelfAndDescendants(List<Node> into)
    {
        into.Add(this);
        foreach (var c in _children) c.AddSelfAndDescendants(into);
    }

    /// <summary>This node and every descendant, depth first, children in order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        // Evaluated lazily, so changing a child list during the walk makes it throw;
        // AddSelfAndDescendants fills a list that can be walked while the tree changes.
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null && component.Node != this)
            throw new InvalidOperationException("a component belongs to one node");
        component.Node = this;
        _components.Add(component);
        if (component.Draws) CountDrawing(1);
        Scene?.Runtime.RefreshLive(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        // The count drops only if the component was really in the list, so a second removal cannot
        // lower it again.
        if (_components.Remove(component) && component.Draws) CountDrawing(-1);
    }

    void CountDrawing(int change)
    {
        if (change == 0) return;
        // Runs from this node up to the root: adding one renderer to a grandchild raises the
        // grandchild, child and root by 1 each.
        for (var n = this; n != null; n = n.Parent) n._drawingBelow += change;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // In a scene, an inactive ancestor is enough to give null. Outside a scene the starting
        // node is searched even when inactive, though its inactive children are still skipped
        // below.
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Looks at each node's own flag only, so unlike GetComponentInChildren an inactive
        // ancestor above the starting node does not stop the search, while an inactive starting
        // node gives an empty list.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        foreach (var c in _children) c.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            // An inactive node is passed over but the walk goes on, so an active ancestor above it
            // can still answer.
            if (!includeInactive && !n._activeSelf) continue;
            var found = n.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>
    /// One bad axis resets the whole vector: (NaN, 5, 0) becomes (0, 0, 0), which keeps non-finite
    /// values out of the stored position.
    /// </summary>
    static Vector3 Sanitize(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
