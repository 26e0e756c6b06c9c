using System.Buffers;
using System.Numerics;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tasks;
using Corvalune.Engine.Timing;

namespace Corvalune.Engine.Runtime;

/// <summary>
/// The frame loop and everything it owns: clock, scenes, component lifecycle, routines, the
/// main-thread context, solvers and services. One frame runs, in order: scene loads, Start, fixed
/// steps (FixedUpdate, solvers, contact dispatch), Update, routines and async continuations,
/// frame systems (tweens, animation), LateUpdate, destruction. Nothing here reads the wall clock.
/// </summary>
public sealed class GameRuntime
{
    const int MaxFixedStepsPerFrame = 20;

    readonly UpdateList _fixed = new();
    readonly UpdateList _update = new();
    readonly UpdateList _late = new();
    readonly List<Component> _startQueue = new();
    readonly List<(Node Node, float At)> _delayedDestroys = new();
    readonly List<Node> _endOfFrameDestroys = new();
    readonly List<IFixedStepSystem> _fixedSystems = new();
    readonly List<IFrameSystem> _frameSystems = new();
    readonly List<IInputPhaseSystem> _inputSystems = new();
    readonly Dictionary<Type, object> _systems = new();
    IFixedStepSystem[] _fixedSystemsNow = [];
    IFrameSystem[] _frameSystemsNow = [];
    IInputPhaseSystem[] _inputSystemsNow = [];
    readonly Action<Exception, Component> _onFixedUpdateError;
    readonly Action<Exception, Component> _onUpdateError;
    readonly Action<Exception, Component> _onLateUpdateError;
    float _fixedAccumulator;
    float _fixedTime;

    public GameRuntime(Log? log = null, int seed = 12345)
    {
        Log = log ?? new Log(new ConsoleLogSink());
        Clock = new Clock();
        Random = new Random(seed);
        Context = new MainThreadContext(Log);
        Coroutines = new CoroutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Contacts = new ContactBuffer(Log);
        Input = new PointerInput();
        _onFixedUpdateError = (ex, c) => OnComponentError(ex, c, "FixedUpdate");
        _onUpdateError = (ex, c) => OnComponentError(ex, c, "Update");
        _onLateUpdateError = (ex, c) => OnComponentError(ex, c, "LateUpdate");
    }

    public Log Log { get; }

    public Clock Clock { get; }

    public Random Random { get; set; }

    public MainThreadContext Context { get; }

    public CoroutineScheduler Coroutines { get; }

    public SceneManager Scenes { get; }

    public ContactBuffer Contacts { get; }

    public ServiceRegistry Services { get; } = new();

    public IInput Input { get; set; }

    /// <summary>Pixel size of the screen (the window, or the headless host's virtual screen).</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>Set by the desktop host; false in tests and tools.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Unhandled errors caught by the loop since start; each was logged.</summary>
    public int FrameErrors { get; private set; }

    // ---- systems ----

    /// <summary>The single instance of a solver or subsystem, created on first use.</summary>
    public T GetOrAddSystem<T>(Func<GameRuntime, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = create(this);
        _systems[typeof(T)] = system;
        if (system is IFixedStepSystem fs)
        {
            _fixedSystems.Add(fs);
            _fixedSystems.Sort((a, b) => a.FixedOrder.CompareTo(b.FixedOrder));
            _fixedSystemsNow = _fixedSystems.ToArray();
        }
        if (system is IInputPhaseSystem ins)
        {
            _inputSystems.Add(ins);
            _inputSystems.Sort((a, b) => a.InputOrder.CompareTo(b.InputOrder));
            _inputSystemsNow = _inputSystems.ToArray();
        }
        if (system is IFrameSystem fr)
        {
            _frameSystems.Add(fr);
            _frameSystems.Sort((a, b) => a.FrameOrder.CompareTo(b.FrameOrder));
            _frameSystemsNow = _frameSystems.ToArray();
        }
        return system;
    }

    public T? TryGetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- nodes ----

    /// <summary>A new node at the root of the active scene.</summary>
    public Node CreateNode(string name, params Component[] components)
    {
        var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no active scene");
        var node = new Node(name);
        foreach (var c in components) node.AddComponent(c);
        return scene.Add(node);
    }

    /// <summary>
    /// Copies a node tree. Without a parent the copy lands at the root of the active scene with the
    /// original's local transform; with one it is placed in the parent's local space.
    /// </summary>
    public Node Instantiate(Node original, Node? parent = null)
    {
        var copy = NodeCloner.Clone(original);
        if (parent != null)
        {
            copy.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no active scene");
            scene.Add(copy);
        }
        return copy;
    }

    public Node Instantiate(Node original, Vector3 position, Quaternion rotation)
    {
        var copy = NodeCloner.Clone(original);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no active scene");
        scene.Add(copy);
        return copy;
    }

    /// <summary>Destroys the node and its subtree after <paramref name="delay"/> scaled seconds, at the end of that frame.</summary>
    public void Destroy(Node node, float delay = 0f)
    {
        if (node.IsDestroyed) return;
        if (node.Scene == null) { DestroyImmediate(node); return; }
        if (delay <= 0f) _endOfFrameDestroys.Add(node);
        else _delayedDestroys.Add((node, Clock.Time + delay));
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        SetLive(component, false);
        if (component.Awoken) Guard(component, "OnDestroy", c => c.OnDestroy());
        component.IsDestroyed = true;
        component.Node.RemoveComponentInternal(component);
    }

    /// <summary>Destroys the subtree now: OnDisable, then OnDestroy, children before parents.</summary>
    public void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (var n in node.SelfAndDescendants().ToArray())
            foreach (var c in n.Components.ToArray())
                SetLive(c, false);
        foreach (var n in node.SelfAndDescendants().Reverse().ToArray())
        {
            foreach (var c in n.Components.ToArray())
            {
                if (c.Awoken && !c.IsDestroyed) Guard(c, "OnDestroy", x => x.OnDestroy());
                c.IsDestroyed = true;
            }
            n.IsDestroyed = true;
        }
        node.DetachFromParent();
    }

    // ---- lifecycle bookkeeping ----

    /// <summary>A component started or stopped running; lets a subsystem track its kind without walking scenes.</summary>
    internal event Action<Component, bool>? ComponentLiveChanged;

    /// <summary>
    /// Every component of the subtree as it is now, even if a callback changes the tree meanwhile. A
    /// node without children (a liquid particle) is refreshed without taking a copy of the tree.
    /// </summary>
    internal void RefreshLiveTree(Node node)
    {
        if (node.ChildCount == 0)
        {
            RefreshLiveComponents(node);
            return;
        }
        var nodes = new List<Node>();
        node.AddSelfAndDescendants(nodes);
        foreach (var n in nodes) RefreshLiveComponents(n);
    }

    void RefreshLiveComponents(Node node)
    {
        var components = node.Components;
        int count = components.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        for (int i = 0; i < count; i++) snapshot[i] = components[i];
        try
        {
            for (int i = 0; i < count; i++) RefreshLive(snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    internal void RefreshLive(Component c)
    {
        var node = c.Node;
        if (node == null || c.IsDestroyed || node.IsDestroyed) return;
        var scene = node.Scene;
        if (scene == null || !scene.IsLoaded || scene.Runtime != this) return;
        bool nodeActive = node.ActiveInHierarchy;
        if (nodeActive && !c.Awoken)
        {
            c.Awoken = true;
            if ((c.LifecycleKinds & LifecycleMethods.Kind.Awake) != 0) Guard(c, "Awake", x => x.Awake());
            if (c.IsDestroyed || c.Node.IsDestroyed) return;
        }
        SetLive(c, nodeActive && c.Enabled && c.Node.ActiveInHierarchy);
    }

    void SetLive(Component c, bool live)
    {
        if (c.Live == live) return;
        c.Live = live;
        // Bit tests, not HasFlag: before the code is optimised HasFlag boxes, and a pour calls this for every particle.
        var kinds = c.LifecycleKinds;
        if (live)
        {
            if ((kinds & LifecycleMethods.Kind.FixedUpdate) != 0) _fixed.Add(c);
            if ((kinds & LifecycleMethods.Kind.Update) != 0) _update.Add(c);
            if ((kinds & LifecycleMethods.Kind.LateUpdate) != 0) _late.Add(c);
            if ((kinds & LifecycleMethods.Kind.OnEnable) != 0) Guard(c, "OnEnable", x => x.OnEnable());
            ComponentLiveChanged?.Invoke(c, true);
            // A component with no Start and nothing to run per frame has nothing to wait for.
            if ((kinds & LifecycleMethods.Kind.Scheduled) == 0 && !c.Started) c.Started = true;
            if (!c.Started && !c.StartPending)
            {
                c.StartPending = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            _fixed.Remove(c);
            _update.Remove(c);
            _late.Remove(c);
            if ((kinds & LifecycleMethods.Kind.OnDisable) != 0) Guard(c, "OnDisable", x => x.OnDisable());
            ComponentLiveChanged?.Invoke(c, false);
        }
    }

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c.Live) continue; // runs when it is next enabled
            c.StartPending = false;
            c.Started = true;
            Guard(c, "Start", x => x.Start());
        }
        _startQueue.RemoveAll(c => c.Started || c.IsDestroyed || !c.StartPending);
    }

    void Guard(Component c, string what, Action<Component> action)
    {
        try { action(c); }
        catch (Exception ex) { OnComponentError(ex, c, what); }
    }

    void OnComponentError(Exception ex, Component c, string what)
    {
        FrameErrors++;
        Log.Exception(ex, $"{c.GetType().Name}.{what} on '{c.Node?.Name}'");
    }

    // ---- the frame ----

    /// <summary>Advances one frame that took <paramref name="realDeltaSeconds"/> of real (or virtual) time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
            Clock.UnscaledDeltaTime = realDeltaSeconds;
            Clock.UnscaledTime += realDeltaSeconds;
            float frameDelta = MathF.Min(realDeltaSeconds, Clock.MaximumDeltaTime) * MathF.Max(0f, Clock.TimeScale);
            float frameStart = Clock.Time;

            (Input as PointerInput)?.BeginFrame();
            foreach (var system in _inputSystemsNow)
            {
                try { system.ProcessInput(); }
                catch (Exception ex) { FrameErrors++; Log.Exception(ex, system.GetType().Name); }
            }
            Scenes.Tick();
            RunStarts();

            _fixedAccumulator += frameDelta;
            int steps = 0;
            while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Clock.FixedDeltaTime;
                Clock.FixedStepOfFrame = steps++;
                FixedStep();
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0f;

            Clock.InFixedStep = false;
            Clock.FrameDeltaTime = frameDelta;
            Clock.Time = frameStart + frameDelta;

            RunStarts();
            _update.ForEach(c => { if (c.Started) c.Update(); }, _onUpdateError);
            Coroutines.Tick();
            Context.Pump();
            foreach (var system in _frameSystemsNow)
            {
                try { system.FrameStep(); }
                catch (Exception ex) { FrameErrors++; Log.Exception(ex, system.GetType().Name); }
            }
            _late.ForEach(c => { if (c.Started) c.LateUpdate(); }, _onLateUpdateError);
            RunDestroys();
            Clock.FrameCount++;
        }
        catch (Exception ex)
        {
            FrameErrors++;
            Log.Exception(ex, "the frame loop");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    void FixedStep()
    {
        _fixedTime += Clock.FixedDeltaTime;
        Clock.InFixedStep = true;
        Clock.Time = _fixedTime;
        // A component made during this frame waits for its Start before any per-frame call.
        _fixed.ForEach(c => { if (c.Started) c.FixedUpdate(); }, _onFixedUpdateError);
        foreach (var system in _fixedSystemsNow)
        {
            try { system.FixedStep(Clock.FixedDeltaTime); }
            catch (Exception ex) { FrameErrors++; Log.Exception(ex, system.GetType().Name); }
        }
        Contacts.Dispatch();
        Clock.InFixedStep = false;
    }

    void RunDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (node, at) = _delayedDestroys[i];
            if (Clock.Time + 1e-5f < at) continue;
            _endOfFrameDestroys.Add(node);
            _delayedDestroys.RemoveAt(i--);
        }
        if (_endOfFrameDestroys.Count == 0) return;
        var batch = _endOfFrameDestroys.ToArray();
        _endOfFrameDestroys.Clear();
        foreach (var node in batch) DestroyImmediate(node);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (tests and tools).</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }
}
