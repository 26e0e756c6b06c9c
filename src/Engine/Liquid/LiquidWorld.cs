using System.Numerics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// The particle liquid of a runtime, stepped after physics (order 10) each 0.02 s. It collides the
/// particles with every solid fixture of the physics world, pushes dynamic bodies (the pushes act
/// in the next physics step), reports particle contacts as trigger callbacks through
/// <see cref="GameRuntime.Contacts"/> and moves each particle's node to where the particle went.
/// </summary>
public sealed class LiquidWorld : IFixedStepSystem
{
    readonly PhysicsWorld _physics;
    readonly List<LiquidSpawner> _spawners = new();
    readonly LiquidSolver _solver = new();
    readonly StaticSegments _statics = new();
    readonly SolidShapes _shapes = new();
    readonly SolidResolver _resolver = new();
    readonly ParticleContacts _contacts = new();
    readonly List<LiquidParticle> _toDeactivate = new();
    int[] _active = [];
    // The store's layout when the last walk over the slots found no lifetime to count down and no particle
    // posed by its node, so the next walk would find the same slots; any other value when it did not.
    int _steadyLayout = -1;
    LiquidDrawParticle[] _draw = [];
    int _drawCount;
    bool _drawDirty = true;
    int _nextSpawnerId;
    readonly Action<int, int> _scatterBlock;
    int _scatterSanitized, _scatterEscaped;
    float _scatterLimit;
    bool[] _escaped = [];

    LiquidWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _physics = PhysicsWorld.Of(runtime);
        _scatterBlock = ScatterAndSyncBlock;
    }

    public static LiquidWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new LiquidWorld(r));

    public GameRuntime Runtime { get; }

    public int FixedOrder => 10;

    /// <summary>Tuning; change it before spawners start, or between steps.</summary>
    public LiquidSettings Settings { get; } = new();

    public float ParticleRadius
    {
        get => Settings.ParticleRadius;
        set => Settings.ParticleRadius = value;
    }

    internal ParticleStore Store { get; } = new();

    /// <summary>Particles currently out of their pools, over all spawners.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Neighbour pairs of the last substep (diagnostics and benchmarks).</summary>
    public int PairCount => _solver.Pairs.Count;

    /// <summary>Threads the last step used, the calling thread included.</summary>
    public int ThreadsUsed => _solver.Workers.Threads;

    /// <summary>Static edges the liquid currently collides with (terrain, rock, walls).</summary>
    public int StaticSegmentCount => _statics.SegmentCount;

    /// <summary>
    /// Every live particle as drawing data, rebuilt after each step (and after colour changes), in
    /// a stable order. The span stays valid until the next step; copying out of it never allocates.
    /// </summary>
    public ReadOnlySpan<LiquidDrawParticle> LiveParticles
    {
        get
        {
            if (_drawDirty) BuildDrawList();
            return _draw.AsSpan(0, _drawCount);
        }
    }

    internal void MarkDrawDirty() => _drawDirty = true;

    // ---- pools ----

    internal void Register(LiquidSpawner spawner)
    {
        spawner.Id = _nextSpawnerId++;
        _spawners.Add(spawner);
    }

    internal void Unregister(LiquidSpawner spawner)
    {
        if (!_spawners.Remove(spawner)) return;
        for (int slot = 0; slot < Store.Capacity; slot++)
        {
            if (Store.Spawner[slot] != spawner) continue;
            if (Store.Live[slot]) LiveCount--;
            var handle = Store.Handle[slot];
            if (handle != null) handle.World = null;
            Store.Free(slot);
        }
        _drawDirty = true;
    }

    /// <summary>Room for a pool of <paramref name="particles"/> about to be attached.</summary>
    internal void Reserve(int particles) => Store.Reserve(particles);

    internal void Attach(LiquidParticle particle, LiquidSpawner spawner)
    {
        int slot = Store.Allocate();
        Store.Reset(slot);
        Store.Spawner[slot] = spawner;
        Store.Handle[slot] = particle;
        particle.World = this;
        particle.Slot = slot;
    }

    internal void Activate(int slot, Vector2 position, Vector2 velocity)
    {
        if (Store.Live[slot]) return;
        Store.Reset(slot);
        Store.Live[slot] = true;
        bool ok = float.IsFinite(position.X) && float.IsFinite(position.Y);
        Store.X[slot] = ok ? position.X : 0f;
        Store.Y[slot] = ok ? position.Y : 0f;
        bool okV = float.IsFinite(velocity.X) && float.IsFinite(velocity.Y);
        Store.VX[slot] = okV ? velocity.X : 0f;
        Store.VY[slot] = okV ? velocity.Y : 0f;
        LiveCount++;
        _drawDirty = true;
    }

    /// <summary>A pooled node switched on directly: it joins the liquid where the node is.</summary>
    internal void OnParticleEnabled(int slot)
    {
        if (Store.Live[slot]) return;
        var handle = Store.Handle[slot]!;
        if (handle.Spawner == null || !handle.Spawner.Claim(handle)) return;
        var p = handle.Node.Position;
        Activate(slot, new Vector2(p.X, p.Y), Vector2.Zero);
    }

    /// <summary>Back to the pool: overlaps end, state resets, the spawner counts it as free.</summary>
    internal void Release(int slot)
    {
        if (slot < 0 || !Store.Live[slot]) return;
        var handle = Store.Handle[slot]!;
        EndContacts(slot, handle);
        Store.Reset(slot);
        LiveCount--;
        _drawDirty = true;
        handle.Spawner?.Return(handle);
        // Pooled means inactive, also when it was a parent that was switched off.
        if (handle.Node.ActiveSelf) handle.Node.SetActive(false);
    }

    internal void SetSimulated(int slot, bool value)
    {
        if (Store.Simulated[slot] == value) return;
        Store.SetSimulated(slot, value);
        if (value) return;
        // Left alone by the solver: its overlaps are forgotten without reports, as it raises none.
        Store.TouchCount[slot] = 0;
        Store.PairTouchCount[slot] = 0;
        Store.VX[slot] = Store.VY[slot] = 0f;
    }

    void EndContacts(int slot, LiquidParticle handle)
    {
        var contacts = Runtime.Contacts;
        int b = slot * ParticleStore.MaxTouches;
        for (int i = 0; i < Store.TouchCount[slot]; i++)
        {
            var owner = Store.Touch[b + i];
            if (owner != null && !owner.IsDestroyed) contacts.TriggerExit(owner, handle.Collider);
        }
        int o = slot * ParticleStore.MaxPairTouches;
        for (int i = 0; i < Store.PairTouchCount[slot]; i++)
        {
            var other = Store.Handle[Store.PairTouch[o + i]];
            if (other != null) contacts.TriggerExit(other.Collider, handle.Collider);
        }
    }

    internal Color ColorOf(int slot) => Store.OwnColor[slot] ? Store.Color[slot] : Store.Spawner[slot]!.fillColor;

    // ---- the step ----

    public void FixedStep(float dt)
    {
        var world = _physics.World;
        // The workers are woken before the serial work that leads up to the first loop, so they are up
        // when it comes; how many is decided from the live particles (a pour just made counts at once),
        // and a step that catches up on a late frame times no other count.
        _solver.Workers.Begin(Settings.Workers, LiveCount, Runtime.Clock.FixedStepOfFrame == 0);
        try
        {
            _statics.Refresh(world);
            _shapes.Refresh(world);
            foreach (var spawner in _spawners) spawner.EmitStep(dt);
            Gather(dt);
            var s = Settings;
            float r = s.ParticleRadius, h = s.InteractionRadius;
            int substeps = Math.Max(1, s.Substeps);
            float sub = dt / substeps;
            var gravity = world.Gravity;
            for (int i = 0; i < substeps; i++)
            {
                if (i == 0) _solver.LoadAndPredict(Store, _active, sub, gravity.X, gravity.Y, s.MaxSpeed);
                else _solver.Predict(sub, gravity.X, gravity.Y, s.MaxSpeed);
                _solver.SortAndPair(h);
                _solver.Relax(s);
                for (int pass = 1; pass < s.Iterations; pass++)
                {
                    _resolver.ResolveShapes(_solver, _shapes, r);
                    _solver.RelaxAgain(s);
                }
                _resolver.Resolve(_solver, _statics, _shapes, r, sub);
                _solver.Viscosity(sub, s);
            }

            _contacts.Begin(_solver, Store, _statics, r, _active, _resolver.FarFromEdges);
            Scatter();
            _contacts.Update(_shapes, Runtime.Contacts);
            Buoyancy.Apply(_solver, _shapes, s, gravity.X, gravity.Y, dt);
            BodyDrag.Apply(_solver, _shapes, s, dt);
            _shapes.ApplyImpulses();
        }
        finally
        {
            _solver.Workers.End();
        }
        foreach (var particle in _toDeactivate) particle.Deactivate();
        _toDeactivate.Clear();
        foreach (var (particle, touched) in _contacts.Collisions)
            if (particle.IsLive && particle.Spawner != null) particle.Spawner.RaiseCollision(particle.Node, touched);
        _drawDirty = true;
    }

    /// <summary>Lifetimes, pose of unsimulated particles, then the slots the solver works on; the workers copy them in.</summary>
    void Gather(float dt)
    {
        var st = Store;
        if (_active.Length < st.Capacity) _active = new int[st.Capacity];
        _solver.EnsureCapacity(st.Capacity);
        // Nothing that the walk would do or find has changed since the last one: the same slots, in order.
        if (_steadyLayout == st.Layout) return;
        int count = 0;
        bool steady = true;
        int[] active = _active;
        bool[] live = st.Live, simulated = st.Simulated;
        float[] life = st.Life;
        for (int slot = 0, capacity = st.Capacity; slot < capacity; slot++)
        {
            if (!live[slot]) continue;
            if (life[slot] != float.PositiveInfinity)
            {
                steady = false;
                life[slot] -= dt;
                if (life[slot] <= 0f) { _toDeactivate.Add(st.Handle[slot]!); continue; }
            }
            if (!simulated[slot])
            {
                steady = false;
                var p = st.Handle[slot]!.Node.Position;
                st.X[slot] = p.X;
                st.Y[slot] = p.Y;
                st.Pressure[slot] = 0f;
                continue;
            }
            active[count++] = slot;
        }
        _solver.Count = count;
        _steadyLayout = steady ? st.Layout : st.Layout - 1;
    }

    /// <summary>
    /// Results back to the slots, in blocks on the workers; anything non-finite keeps its last good
    /// position, at rest. Particles beyond the world limit are queued for removal afterwards, in
    /// particle order, as one pass would.
    /// </summary>
    void Scatter()
    {
        int sanitized = _solver.TakeSanitized();
        _scatterSanitized = _scatterEscaped = 0;
        _scatterLimit = Settings.WorldLimit;
        if (_escaped.Length < Store.Capacity) _escaped = new bool[Store.Capacity];
        _solver.Workers.Blocks(_solver.Count, _scatterBlock);
        sanitized += _scatterSanitized;
        int escaped = _scatterEscaped;
        if (escaped > 0)
            for (int k = 0; k < _solver.Count; k++)
                if (_escaped[_solver.Slot[k]]) _toDeactivate.Add(Store.Handle[_solver.Slot[k]]!);
        if (sanitized > 0) Runtime.Log.Error($"Liquid: {sanitized} particle(s) had a non-finite position or velocity; reset to rest");
        if (escaped > 0) Runtime.Log.Error($"Liquid: {escaped} particle(s) left the level (beyond ±{_scatterLimit}) and were removed");
    }

    /// <summary>Simulated particles <paramref name="from"/>..<paramref name="to"/> in slot order, so each block writes its own stretch of the slots.</summary>
    void ScatterBlock(int from, int to)
    {
        var st = Store;
        var solver = _solver;
        float limit = _scatterLimit;
        int sanitized = 0, escaped = 0;
        int[] active = _active, sortedAt = solver.SortedAt;
        float[] xs = solver.X, ys = solver.Y, vxs = solver.VX, vys = solver.VY, carried = solver.Carried;
        float[] toX = st.X, toY = st.Y, toVX = st.VX, toVY = st.VY, pressure = st.Pressure;
        bool[] left = _escaped;
        for (int a = from; a < to; a++)
        {
            int slot = active[a], k = sortedAt[a];
            float x = xs[k], y = ys[k], vx = vxs[k], vy = vys[k];
            bool away = false;
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(vx) || !float.IsFinite(vy))
            {
                sanitized++;
                if (float.IsFinite(x) && float.IsFinite(y)) { st.X[slot] = x; st.Y[slot] = y; }
                solver.X[k] = st.X[slot];
                solver.Y[k] = st.Y[slot];
                st.VX[slot] = st.VY[slot] = 0f;
                st.Pressure[slot] = 0f;
            }
            else
            {
                toX[slot] = x;
                toY[slot] = y;
                toVX[slot] = vx;
                toVY[slot] = vy;
                pressure[slot] = carried[k];
                away = MathF.Abs(x) > limit || MathF.Abs(y) > limit;
                if (away) escaped++;
            }
            left[slot] = away;
        }
        if (sanitized > 0) Interlocked.Add(ref _scatterSanitized, sanitized);
        if (escaped > 0) Interlocked.Add(ref _scatterEscaped, escaped);
    }

    /// <summary>
    /// A block's results back to its slots, its particles' nodes moved and their touches with static
    /// edges found, in one hand-out: each node is written by one block only, and nothing in the rest of
    /// the step reads a particle's node position.
    /// </summary>
    void ScatterAndSyncBlock(int from, int to)
    {
        ScatterBlock(from, to);
        SyncNodes(from, to);
        _contacts.StaticBlock(from, to);
    }

    void SyncNodes(int from, int to)
    {
        var st = Store;
        int[] active = _active;
        var handles = st.Handle;
        float[] xs = st.X, ys = st.Y;
        for (int k = from; k < to; k++)
        {
            int slot = active[k];
            var node = handles[slot]!.Node;
            node.LocalPosition = new Vector3(xs[slot], ys[slot], node.LocalPosition.Z);
        }
    }

    void BuildDrawList()
    {
        _drawDirty = false;
        var st = Store;
        if (_draw.Length < st.Capacity) _draw = new LiquidDrawParticle[st.Capacity];
        int n = 0;
        for (int slot = 0; slot < st.Capacity; slot++)
        {
            if (!st.Live[slot]) continue;
            var spawner = st.Spawner[slot]!;
            _draw[n++] = new LiquidDrawParticle(new Vector2(st.X[slot], st.Y[slot]), new Vector2(st.VX[slot], st.VY[slot]),
                ColorOf(slot), spawner.look, st.Glow[slot], st.Frozen[slot]);
        }
        _drawCount = n;
    }
}
