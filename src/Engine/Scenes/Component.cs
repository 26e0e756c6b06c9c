using Corvalune.Engine.Physics;
using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The runtime calls the lifecycle methods in the
/// order Awake, OnEnable, Start, then every frame FixedUpdate (per 0.02 s step), Update and
/// LateUpdate; OnDisable on deactivation and OnDestroy once, when the node or component goes.
/// Only methods a type overrides are scheduled, so plain data components cost nothing per frame.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live; // enabled and in an active node of a loaded scene: OnEnable ran, OnDisable not yet
    internal bool StartPending;
    // Looked up on first use; a copy made by cloning has the same type, so it keeps the value.
    LifecycleMethods.Kind? _lifecycleKinds;

    public Node Node { get; internal set; } = null!;

    /// <summary>The lifecycle methods (per-frame ones, Start, Awake, OnEnable, OnDisable) this component's type overrides.</summary>
    internal LifecycleMethods.Kind LifecycleKinds => _lifecycleKinds ??= LifecycleMethods.Of(GetType());

    /// <summary>The runtime of the scene the node lives in; templates outside a scene have none.</summary>
    public GameRuntime Runtime => Node.Scene?.Runtime ?? throw new InvalidOperationException($"'{Node.Name}' is not in a running scene");

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.Scene?.Runtime.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    /// <summary>Whether this kind of component is drawn (a renderer); counted by its node's <see cref="Node.DrawingComponentsBelow"/>.</summary>
    internal virtual bool Draws => false;

    public string Name => Node.Name;

    public string Tag => Node.Tag;

    public bool CompareTag(string tag) => Node.Tag == tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Starts a frame-stepped routine owned by this component; it stops when the component stops running.</summary>
    public Tasks.Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Coroutines.Start(routine, this);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider began overlapping one of this node's triggers (or this node's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="Node.Instantiate"/> after its fields were copied and
    /// remapped, before it wakes. Override to drop engine handles that belong to the original.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetLifecycleForClone()
    {
        Awoken = false;
        Started = false;
        Live = false;
        StartPending = false;
        IsDestroyed = false;
    }
}
