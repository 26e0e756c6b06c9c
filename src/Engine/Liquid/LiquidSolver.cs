using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Double-density relaxation on the simulated particles of one step: gravity, prediction, a
/// counting-sort grid, pressure and near-pressure as position corrections, solid collision, then
/// velocities from the moved positions and radial viscosity. Works on compact arrays sorted by
/// cell; corrections are summed before they are applied, so results depend only on the inputs.
/// </summary>
internal sealed class LiquidSolver
{
    public int Count;
    public float[] X = [], Y = [], PX = [], PY = [], VX = [], VY = [], Inv = [];
    /// <summary>Pressure each particle carries into the next step.</summary>
    public float[] Carried = [];
    public int[] Slot = [], Group = [];

    /// <summary>
    /// Per simulated particle in slot order (as loaded), where it sits in the sorted arrays this step:
    /// loops that write per slot walk the slots in order and look their particle up, so no two threads
    /// write the same cache line. At least <see cref="Count"/> long.
    /// </summary>
    public int[] SortedAt = [];
    // Spare arrays the sort writes into, one per sorted array, so the sorted places can be written in blocks.
    readonly float[][] _floats = new float[8][], _spareFloats = new float[8][];
    readonly int[][] _ints = new int[2][], _spareInts = new int[2][];
    readonly Action<int, int> _permute, _permuteLoaded, _followBlock, _loadBlock, _predictBlock;
    ParticleStore _store = null!;
    int[] _active = [];
    float _dt, _gx, _gy, _maxSpeed, _k, _kNear, _rest, _cohesion, _cap, _gain, _headPerParticle, _headMargin, _still, _settle, _tolerance, _ownShare;
    // Relaxation passes done since the last pair search.
    int _pass;
    // The arrays hold only the predicted positions of the particles just loaded: the sort reads the rest from the store.
    bool _loaded;
    int _sanitized;
    float[] _rho = [], _rhoNear = [], _dx = [], _dy = [], _head = [], _felt = [];
    // Per stripe this step: every particle in it has the weight of one, so its pairs need no weight test.
    bool[] _plain = new bool[64];

    float _halfH, _sigma, _beta, _calm;
    readonly Action<int> _relaxStripe, _viscosityStripe, _headAndPressureStripe, _pressureStripe, _applyStripe;

    public readonly NeighbourGrid Grid = new();
    public readonly PairList Pairs = new();
    public readonly LiquidWorkers Workers = new();

    public LiquidSolver()
    {
        _relaxStripe = RelaxStripe;
        _headAndPressureStripe = HeadAndPressureStripe;
        _viscosityStripe = ViscosityStripe;
        _permute = PermuteBlock;
        _permuteLoaded = PermuteLoadedBlock;
        _followBlock = FollowBlock;
        for (int i = 0; i < _spareFloats.Length; i++) _spareFloats[i] = [];
        for (int i = 0; i < _spareInts.Length; i++) _spareInts[i] = [];
        _loadBlock = LoadBlock;
        _predictBlock = PredictBlock;
        _pressureStripe = PressureStripe;
        _applyStripe = ApplyStripe;
    }

    /// <summary>Particles found with a non-finite position or velocity since the last call, and put back at rest.</summary>
    public int TakeSanitized() => Interlocked.Exchange(ref _sanitized, 0);

    public void EnsureCapacity(int n)
    {
        if (X.Length >= n) return;
        int size = Math.Max(n, X.Length * 2);
        X = new float[size]; Y = new float[size]; PX = new float[size]; PY = new float[size];
        VX = new float[size]; VY = new float[size]; Inv = new float[size]; Carried = new float[size];
        Slot = new int[size]; Group = new int[size]; SortedAt = new int[size];
        for (int i = 0; i < _spareFloats.Length; i++) _spareFloats[i] = new float[size];
        for (int i = 0; i < _spareInts.Length; i++) _spareInts[i] = new int[size];
        _rho = new float[size]; _rhoNear = new float[size]; _dx = new float[size]; _dy = new float[size]; _head = new float[size]; _felt = new float[size];
    }

    /// <summary>
    /// The first substep's prediction, straight from the slots in <paramref name="active"/> (one per
    /// simulated particle, in order): each block predicts its particles' positions and finds their
    /// bounds, on the workers, for the grid. The sort then reads everything else from the slots once, so
    /// nothing but the positions is written twice. The arrays written now are the ones the last step
    /// loaded into, still in the same cores' caches, not the sorted ones the other cores read last.
    /// </summary>
    public void LoadAndPredict(ParticleStore store, int[] active, float dt, float gx, float gy, float maxSpeed)
    {
        _store = store;
        _active = active;
        _dt = dt; _gx = gx; _gy = gy; _maxSpeed = maxSpeed;
        Collect();
        SwapSpares();
        _loaded = true;
        Grid.ExpectBounds();
        Workers.LightBlocks(Count, _loadBlock);
    }

    void LoadBlock(int from, int to)
    {
        var st = _store;
        ref int active = ref MemoryMarshal.GetArrayDataReference(_active);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(X), ys = ref MemoryMarshal.GetArrayDataReference(Y);
        ref float fromX = ref MemoryMarshal.GetArrayDataReference(st.X), fromY = ref MemoryMarshal.GetArrayDataReference(st.Y);
        ref float fromVX = ref MemoryMarshal.GetArrayDataReference(st.VX), fromVY = ref MemoryMarshal.GetArrayDataReference(st.VY);
        ref float mass = ref MemoryMarshal.GetArrayDataReference(st.Mass);
        ref bool frozen = ref MemoryMarshal.GetArrayDataReference(st.Frozen);
        float dt = _dt, gx = _gx, gy = _gy, maxSpeed = _maxSpeed;
        float minX = float.MaxValue, minY = float.MaxValue;
        int sanitized = 0;
        var checkedX = st.X;
        for (int k = from; k < to; k++)
        {
            int slot = Unsafe.Add(ref active, k);
            // The store's arrays share one length, so this checked read covers the unchecked ones after it.
            float x = checkedX[slot], y = Unsafe.Add(ref fromY, slot);
            float vx = Unsafe.Add(ref fromVX, slot), vy = Unsafe.Add(ref fromVY, slot);
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(vx) || !float.IsFinite(vy))
            {
                Sanitize(st, slot);
                sanitized++;
                x = st.X[slot]; y = st.Y[slot]; vx = vy = 0f;
            }
            float w = Unsafe.Add(ref frozen, slot) ? 0f : 1f / Unsafe.Add(ref mass, slot);
            Predicted(ref x, ref y, ref vx, ref vy, w, dt, gx, gy, maxSpeed);
            Unsafe.Add(ref xs, k) = x;
            Unsafe.Add(ref ys, k) = y;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
        }
        if (sanitized > 0) Interlocked.Add(ref _sanitized, sanitized);
        Grid.AddBounds(minX, minY);
    }

    /// <summary>Bad state written from outside: back to where its node last was, at rest.</summary>
    static void Sanitize(ParticleStore st, int slot)
    {
        var p = st.Handle[slot]!.Node.LocalPosition;
        st.X[slot] = p.X;
        st.Y[slot] = p.Y;
        st.VX[slot] = st.VY[slot] = 0f;
        st.Pressure[slot] = 0f;
    }

    /// <summary>
    /// Gravity, speed limit and one step of motion for a particle of inverse mass <paramref name="w"/>;
    /// a fixed one (w 0) stays where it is, at rest. One definition for every place that predicts, so they agree to the bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Predicted(ref float x, ref float y, ref float vx, ref float vy, float w, float dt, float gx, float gy, float maxSpeed)
    {
        if (w == 0f) { vx = vy = 0f; return; }
        vx += gx * dt;
        vy += gy * dt;
        float s2 = vx * vx + vy * vy;
        if (s2 > maxSpeed * maxSpeed)
        {
            float f = maxSpeed / MathF.Sqrt(s2);
            vx *= f;
            vy *= f;
        }
        x += vx * dt;
        y += vy * dt;
    }

    /// <summary>Gravity, speed limit and prediction; the start positions are kept for swept collision.</summary>
    public void Predict(float dt, float gx, float gy, float maxSpeed)
    {
        _dt = dt; _gx = gx; _gy = gy; _maxSpeed = maxSpeed;
        Workers.LightBlocks(Count, _predictBlock);
    }

    void PredictBlock(int from, int to)
    {
        float dt = _dt, gx = _gx, gy = _gy, maxSpeed = _maxSpeed;
        // The density sums the pair search adds into start from zero here, on the workers.
        Array.Clear(_rho, from, to - from);
        Array.Clear(_rhoNear, from, to - from);
        // Every per-particle array holds at least Count, so the block's places are read and written unchecked.
        ref float ws = ref MemoryMarshal.GetArrayDataReference(Inv);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(X), ys = ref MemoryMarshal.GetArrayDataReference(Y);
        ref float pxs = ref MemoryMarshal.GetArrayDataReference(PX), pys = ref MemoryMarshal.GetArrayDataReference(PY);
        ref float vxs = ref MemoryMarshal.GetArrayDataReference(VX), vys = ref MemoryMarshal.GetArrayDataReference(VY);
        for (int k = from; k < to; k++)
        {
            ref float x = ref Unsafe.Add(ref xs, k), y = ref Unsafe.Add(ref ys, k);
            Unsafe.Add(ref pxs, k) = x;
            Unsafe.Add(ref pys, k) = y;
            Predicted(ref x, ref y, ref Unsafe.Add(ref vxs, k), ref Unsafe.Add(ref vys, k), Unsafe.Add(ref ws, k), dt, gx, gy, maxSpeed);
        }
    }

    /// <summary>Sorts every per-particle array into grid order, then finds the pairs and densities.</summary>
    public void SortAndPair(float h)
    {
        Grid.Build(X, Y, Count, h, Workers, keysLater: true);
        if (!_loaded)
        {
            Grid.FindRanks();
            Workers.LightBlocks(Count, _followBlock);
        }
        Collect();
        Workers.Blocks(Count, _loaded ? _permuteLoaded : _permute);
        _loaded = false;
        SwapSpares();
        Pairs.Build(Grid, X, Y, Count, h, _rho, _rhoNear, Workers);
        _pass = 0;
    }

    /// <summary>
    /// Sorted places [from, to) of every array, from the old places through the spares: each block's
    /// particles are written by the thread that works on their stripes next.
    /// </summary>
    void PermuteBlock(int from, int to)
    {
        if (Grid.KeysDue) Grid.SortKeys(from, to);
        ref int order = ref MemoryMarshal.GetArrayDataReference(Grid.Order);
        // Four arrays a pass: one read of the order serves four, and their eight base pointers stay in registers.
        for (int which = 0; which < _floats.Length; which += 4)
        {
            ref float s0 = ref MemoryMarshal.GetArrayDataReference(_floats[which]);
            ref float s1 = ref MemoryMarshal.GetArrayDataReference(_floats[which + 1]);
            ref float s2 = ref MemoryMarshal.GetArrayDataReference(_floats[which + 2]);
            ref float s3 = ref MemoryMarshal.GetArrayDataReference(_floats[which + 3]);
            ref float d0 = ref MemoryMarshal.GetArrayDataReference(_spareFloats[which]);
            ref float d1 = ref MemoryMarshal.GetArrayDataReference(_spareFloats[which + 1]);
            ref float d2 = ref MemoryMarshal.GetArrayDataReference(_spareFloats[which + 2]);
            ref float d3 = ref MemoryMarshal.GetArrayDataReference(_spareFloats[which + 3]);
            for (int k = from; k < to; k++)
            {
                int o = Unsafe.Add(ref order, k);
                Unsafe.Add(ref d0, k) = Unsafe.Add(ref s0, o);
                Unsafe.Add(ref d1, k) = Unsafe.Add(ref s1, o);
                Unsafe.Add(ref d2, k) = Unsafe.Add(ref s2, o);
                Unsafe.Add(ref d3, k) = Unsafe.Add(ref s3, o);
            }
        }
        {
            ref int slots = ref MemoryMarshal.GetArrayDataReference(_ints[0]);
            ref int groups = ref MemoryMarshal.GetArrayDataReference(_ints[1]);
            ref int toSlots = ref MemoryMarshal.GetArrayDataReference(_spareInts[0]);
            ref int toGroups = ref MemoryMarshal.GetArrayDataReference(_spareInts[1]);
            for (int k = from; k < to; k++)
            {
                int o = Unsafe.Add(ref order, k);
                Unsafe.Add(ref toSlots, k) = Unsafe.Add(ref slots, o);
                Unsafe.Add(ref toGroups, k) = Unsafe.Add(ref groups, o);
            }
        }
    }

    /// <summary>
    /// The first substep's sorted places [from, to), straight from the slots: each particle is read from
    /// the store and predicted again (to the same bits as for its key), so only its predicted position
    /// went through the arrays before; the density sums are cleared here, where the stripes will add them.
    /// </summary>
    void PermuteLoadedBlock(int from, int to)
    {
        if (Grid.KeysDue) Grid.SortKeys(from, to);
        Array.Clear(_rho, from, to - from);
        Array.Clear(_rhoNear, from, to - from);
        var st = _store;
        var spawners = st.Spawner;
        float dt = _dt, gx = _gx, gy = _gy, maxSpeed = _maxSpeed;
        ref int order = ref MemoryMarshal.GetArrayDataReference(Grid.Order);
        ref int active = ref MemoryMarshal.GetArrayDataReference(_active);
        ref float fromX = ref MemoryMarshal.GetArrayDataReference(st.X), fromY = ref MemoryMarshal.GetArrayDataReference(st.Y);
        ref float fromVX = ref MemoryMarshal.GetArrayDataReference(st.VX), fromVY = ref MemoryMarshal.GetArrayDataReference(st.VY);
        ref float mass = ref MemoryMarshal.GetArrayDataReference(st.Mass), pressure = ref MemoryMarshal.GetArrayDataReference(st.Pressure);
        ref bool frozen = ref MemoryMarshal.GetArrayDataReference(st.Frozen);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_spareFloats[0]), ys = ref MemoryMarshal.GetArrayDataReference(_spareFloats[1]);
        ref float pxs = ref MemoryMarshal.GetArrayDataReference(_spareFloats[2]), pys = ref MemoryMarshal.GetArrayDataReference(_spareFloats[3]);
        ref float vxs = ref MemoryMarshal.GetArrayDataReference(_spareFloats[4]), vys = ref MemoryMarshal.GetArrayDataReference(_spareFloats[5]);
        ref float ws = ref MemoryMarshal.GetArrayDataReference(_spareFloats[6]), carried = ref MemoryMarshal.GetArrayDataReference(_spareFloats[7]);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(_spareInts[0]), groups = ref MemoryMarshal.GetArrayDataReference(_spareInts[1]);
        var at = SortedAt;
        for (int k = from; k < to; k++)
        {
            int o = Unsafe.Add(ref order, k);
            at[o] = k;
            int slot = Unsafe.Add(ref active, o);
            // The store's arrays share one length, so the checked look at the spawners covers the unchecked reads after it.
            Unsafe.Add(ref groups, k) = spawners[slot]!.Id;
            float x = Unsafe.Add(ref fromX, slot), y = Unsafe.Add(ref fromY, slot);
            float vx = Unsafe.Add(ref fromVX, slot), vy = Unsafe.Add(ref fromVY, slot);
            bool fixedInPlace = Unsafe.Add(ref frozen, slot);
            float w = fixedInPlace ? 0f : 1f / Unsafe.Add(ref mass, slot);
            Unsafe.Add(ref pxs, k) = x;
            Unsafe.Add(ref pys, k) = y;
            Predicted(ref x, ref y, ref vx, ref vy, w, dt, gx, gy, maxSpeed);
            Unsafe.Add(ref xs, k) = x;
            Unsafe.Add(ref ys, k) = y;
            Unsafe.Add(ref vxs, k) = vx;
            Unsafe.Add(ref vys, k) = vy;
            Unsafe.Add(ref ws, k) = w;
            Unsafe.Add(ref carried, k) = fixedInPlace ? 0f : Unsafe.Add(ref pressure, slot);
            Unsafe.Add(ref slots, k) = slot;
        }
    }

    /// <summary>A later substep's sort moved the particles again: where each loaded particle is now.</summary>
    void FollowBlock(int from, int to)
    {
        int[] at = SortedAt, rank = Grid.Rank;
        for (int a = from; a < to; a++) at[a] = rank[at[a]];
    }

    void Collect()
    {
        _floats[0] = X; _floats[1] = Y; _floats[2] = PX; _floats[3] = PY; _floats[4] = VX; _floats[5] = VY; _floats[6] = Inv; _floats[7] = Carried;
        _ints[0] = Slot; _ints[1] = Group;
    }

    /// <summary>Every array and its spare swap: once all are sorted, and before a load, so that a load and a sort each write their own set.</summary>
    void SwapSpares()
    {
        for (int i = 0; i < _floats.Length; i++) (_floats[i], _spareFloats[i]) = (_spareFloats[i], _floats[i]);
        for (int i = 0; i < _ints.Length; i++) (_ints[i], _spareInts[i]) = (_spareInts[i], _ints[i]);
        X = _floats[0]; Y = _floats[1]; PX = _floats[2]; PY = _floats[3]; VX = _floats[4]; VY = _floats[5]; Inv = _floats[6]; Carried = _floats[7];
        Slot = _ints[0]; Group = _ints[1];
    }

    /// <summary>Further relaxation passes over the same pairs, densities taken afresh from the moved positions.</summary>
    public void RelaxAgain(LiquidSettings s)
    {
        ReadSettings(s);
        // The pressures are made as the refresh settles each stripe.
        Pairs.Refresh(X, Y, _rho, _rhoNear, Workers, _pressureStripe);
        Correct();
    }

    /// <summary>
    /// The first Jacobi pass over the pairs after a search (<see cref="RelaxAgain"/> makes the others):
    /// pressure pushes crowded particles apart and pulls sparse ones together (cohesion). It also finds
    /// the weight of the water above each particle, which its carried pressure follows.
    /// </summary>
    public void Relax(LiquidSettings s)
    {
        ReadSettings(s);
        if (_plain.Length <= Pairs.StripeCount) _plain = new bool[Math.Max(64, Pairs.StripeCount * 2)];
        // After a search each stripe's pressures follow its own weights, in one hand-out.
        Workers.Each(Pairs.StripeCount, _headAndPressureStripe);
        Correct();
    }

    /// <summary>The pass's corrections, each stripe's applied as soon as both stripes that add to them are done.</summary>
    void Correct()
    {
        Workers.Coloured(Pairs.StripeCount, _relaxStripe, _applyStripe);
        _pass++;
    }

    /// <summary>The pass's settings, and on the first pass after a search the weight of one particle above.</summary>
    void ReadSettings(LiquidSettings s)
    {
        _k = s.Stiffness; _kNear = s.NearStiffness; _rest = s.RestDensity; _cohesion = s.Cohesion;
        _gain = s.CarriedPressureGain;
        _still = s.StandingSpeed;
        _settle = s.StandingDamping;
        _tolerance = s.SettledTolerance;
        _ownShare = s.OwnCarriedShare;
        if (_pass == 0)
        {
            float h = s.InteractionRadius;
            // Pressure per particle above: its share of the column's depth (the area it fills over
            // the column's width), times gravity over one step.
            float perDepth = _gy < 0f ? s.HeadPressure * -_gy * _dt * _dt / (h * h) : 0f;
            _headPerParticle = perDepth * s.ParticleMass / s.Density / h;
            _headMargin = perDepth * s.HeadMargin * s.ParticleRadius;
        }
        _halfH = s.InteractionRadius * 0.5f;
        _cap = s.MaxCorrection * s.ParticleRadius;
    }

    void PressureStripe(int stripe) => PressureBlock(Pairs.StripeStart[stripe], Pairs.StripeStart[stripe + 1]);

    void ApplyStripe(int stripe) => ApplyBlock(Pairs.StripeStart[stripe], Pairs.StripeStart[stripe + 1]);

    /// <summary>
    /// Densities become pressures, the carried part added; the correction sums start at zero. On the
    /// first pass each particle's carried pressure moves a share of the way to the weight of the
    /// standing water above it, so a still pool holds itself up without being squeezed, while water
    /// that starts to flow only slowly gains it.
    /// </summary>
    void PressureBlock(int from, int to)
    {
        var rho = _rho;
        var rhoNear = _rhoNear;
        var carried = Carried;
        var head = _head;
        var felt = _felt;
        float k = _k, kNear = _kNear, rest = _rest, cohesion = _cohesion, gain = _gain, still = _still, still2 = still * still, fallX = _gx * _dt, fallY = _gy * _dt;
        float spared = 1f - _ownShare, tol2 = _tolerance * _tolerance, settle = _settle * _dt, perSpeed = still > 0f ? settle / still : 0f;
        var vx = VX;
        var vy = VY;
        var dx = _dx;
        var dy = _dy;
        bool first = _pass == 0;
        for (int i = from; i < to; i++)
        {
            float held = carried[i], sx = 0f, sy = 0f;
            if (first)
            {
                float target = head[i], ux = vx[i] - fallX, uy = vy[i] - fallY, s2 = ux * ux + uy * uy;
                if (target < held || s2 < still2) held += gain * (target - held);
                carried[i] = held;
                // Settled water under weight sheds a share of its own motion, less the faster it
                // moves: the whole column's slow breathing, which neighbour viscosity cannot see.
                // Water whose weight is still changing (around a body, under an inflow) keeps it.
                float off = target - held;
                if (target > 0f && s2 < still2 && off * off < tol2 * target * target)
                {
                    float share = settle - perSpeed * MathF.Sqrt(s2);
                    sx = -share * ux;
                    sy = -share * uy;
                }
            }
            // Cohesion weakens only a pull, so a held-up particle answers compression and expansion alike.
            float pressure = k * (rho[i] - rest) + held;
            pressure = Pull(pressure, cohesion);
            // A particle's carried pressure pushes its neighbours fully but itself only in part:
            // pushed by all of its own as well, a deep particle was held so stiffly between its
            // neighbours that the two passes overshot and it rocked from step to step.
            rho[i] = pressure - spared * held;
            felt[i] = pressure;
            rhoNear[i] *= kNear;
            dx[i] = sx;
            dy[i] = sy;
        }
    }

    /// <summary>
    /// A pull (<paramref name="pressure"/> below zero) weakened by <paramref name="cohesion"/>, chosen
    /// without a branch: in a pool at rest the sign is a coin toss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Pull(float pressure, float cohesion)
    {
        var p = Vector128.CreateScalarUnsafe(pressure);
        return Vector128.ConditionalSelect(Vector128.LessThan(p, Vector128<float>.Zero), p * Vector128.CreateScalarUnsafe(cohesion), p).ToScalar();
    }

    /// <summary>
    /// Each particle moves by its summed correction, capped. Its pressures are spent, so the density
    /// sums of a further pass start from zero here.
    /// </summary>
    void ApplyBlock(int from, int to)
    {
        Array.Clear(_rho, from, to - from);
        Array.Clear(_rhoNear, from, to - from);
        float cap = _cap, cap2 = cap * cap;
        float[] xs = X, ys = Y, dxs = _dx, dys = _dy;
        for (int i = from; i < to; i++)
        {
            float dx = dxs[i], dy = dys[i], d2 = dx * dx + dy * dy;
            if (d2 > cap2)
            {
                float f = cap / MathF.Sqrt(d2);
                dx *= f;
                dy *= f;
            }
            xs[i] += dx;
            ys[i] += dy;
        }
    }

    /// <summary>
    /// The weight of the water above each particle, as a pressure: down each grid column of the
    /// stripe, the particles above it counted from the top of a run of occupied cells, less a margin
    /// for the surface layers. An empty cell (air, a body, a gap below a falling stream) or a cell
    /// with a frozen lump ends the run, so a lump is not weighed as water.
    /// </summary>
    void HeadAndPressureStripe(int stripe)
    {
        _plain[stripe] = AllOrdinary(Pairs.StripeStart[stripe], Pairs.StripeStart[stripe + 1]);
        HeadStripe(stripe);
        PressureBlock(Pairs.StripeStart[stripe], Pairs.StripeStart[stripe + 1]);
    }

    /// <summary>Whether particles [from, to) all have the weight of one: ordinary, neither frozen nor of a heavier liquid.</summary>
    bool AllOrdinary(int from, int to)
    {
        var inv = Inv;
        int k = from;
        if (Vector256.IsHardwareAccelerated)
            for (; k + Vector256<float>.Count <= to; k += Vector256<float>.Count)
                if (!Vector256.EqualsAll(Vector256.LoadUnsafe(ref inv[k]), Vector256<float>.One)) return false;
        for (; k < to; k++)
            if (inv[k] != 1f) return false;
        return true;
    }

    /// <summary>Whether the pairs of stripe <paramref name="stripe"/> join ordinary particles only: its own and the next stripe's are all plain.</summary>
    bool PlainPairs(int stripe) => _plain[stripe] && (stripe + 1 >= Pairs.StripeCount || _plain[stripe + 1]);

    void HeadStripe(int stripe)
    {
        var keys = Grid.Keys;
        var y = Y;
        var inv = Inv;
        var head = _head;
        float perParticle = _headPerParticle, margin = _headMargin;
        int start = Pairs.StripeStart[stripe], end = Pairs.StripeStart[stripe + 1];
        int above = 0;
        uint aboveKey = uint.MaxValue;
        int b = end;
        while (b > start)
        {
            uint key = keys[b - 1];
            int a = b - 1;
            while (a > start && keys[a - 1] == key) a--;
            bool full = perParticle > 0f;
            // The cell is counted eight lanes at a time, without branches: which of its particles lie
            // above which is a coin toss the branch predictor cannot learn in a large pool.
            int width = Vector256<float>.Count;
            bool lanes = Vector256.IsHardwareAccelerated && b + width <= y.Length;
            if (lanes)
                for (int c = a; c < b && full; c += width)
                    full = (Vector256.Equals(Vector256.LoadUnsafe(ref inv[c]), Vector256<float>.Zero).AsInt32()
                        & Vector256.LessThan(Vector256<int>.Indices, Vector256.Create(b - c))) == Vector256<int>.Zero;
            else
                for (int i = a; i < b && full; i++)
                    if (inv[i] == 0f) full = false;
            if (!full || key + 1 != aboveKey) above = 0;
            for (int i = a; i < b; i++)
            {
                if (!full) { head[i] = 0f; continue; }
                float yi = y[i];
                int over = above;
                if (lanes)
                {
                    var vyi = Vector256.Create(yi);
                    for (int c = a; c < b; c += width)
                    {
                        var ys = Vector256.LoadUnsafe(ref y[c]);
                        var index = Vector256<int>.Indices;
                        var higher = Vector256.GreaterThan(ys, vyi).AsInt32()
                            | (Vector256.Equals(ys, vyi).AsInt32() & Vector256.LessThan(index, Vector256.Create(i - c)));
                        over += BitOperations.PopCount((higher & Vector256.LessThan(index, Vector256.Create(b - c))).ExtractMostSignificantBits());
                    }
                }
                else
                    for (int j = a; j < b; j++)
                        if (y[j] > yi || (y[j] == yi && j < i)) over++;
                head[i] = MathF.Max(0f, perParticle * over - margin);
            }
            if (full) above += b - a;
            aboveKey = full ? key : uint.MaxValue;
            b = a;
        }
    }

    void RelaxStripe(int stripe)
    {
        float halfH = _halfH, quarterH = halfH * 0.5f;
        ref var pair = ref MemoryMarshal.GetArrayDataReference(Pairs.Items[stripe]);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(Inv);
        ref float pr = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float pn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref float pf = ref MemoryMarshal.GetArrayDataReference(_felt);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dy = ref MemoryMarshal.GetArrayDataReference(_dy);
        var first = Pairs.First;
        var end = Pairs.End;
        if (PlainPairs(stripe))
        {
            // Ordinary particles only: every pair is an ordinary push, without the weight tests, and
            // the own sum is taken as it is (times a weight of one is the same bits).
            for (int i = Pairs.StripeStart[stripe], last = Pairs.StripeStart[stripe + 1]; i < last; i++)
            {
                int p0 = first[i], p1 = end[i];
                if (p0 == p1) continue;
                float pi = Unsafe.Add(ref pr, i), fi = Unsafe.Add(ref pf, i), ni = Unsafe.Add(ref pn, i);
                float sx = 0f, sy = 0f;
                for (int p = p0; p < p1; p++)
                    OrdinaryPush(ref Unsafe.Add(ref pair, p), quarterH, pi, fi, ni, ref pr, ref pf, ref pn, ref dx, ref dy, ref sx, ref sy);
                Unsafe.Add(ref dx, i) += sx;
                Unsafe.Add(ref dy, i) += sy;
            }
            return;
        }
        for (int i = Pairs.StripeStart[stripe], last = Pairs.StripeStart[stripe + 1]; i < last; i++)
        {
            int p0 = first[i], p1 = end[i];
            if (p0 == p1) continue;
            float wi = Unsafe.Add(ref inv, i), pi = Unsafe.Add(ref pr, i), fi = Unsafe.Add(ref pf, i), ni = Unsafe.Add(ref pn, i);
            float sx = 0f, sy = 0f;
            bool ordinary = wi == 1f;
            for (int p = p0; p < p1; p++)
            {
                ref var q = ref Unsafe.Add(ref pair, p);
                int j = q.J;
                float wj = Unsafe.Add(ref inv, j);
                if (ordinary && wj == 1f)
                {
                    OrdinaryPush(ref q, quarterH, pi, fi, ni, ref pr, ref pf, ref pn, ref dx, ref dy, ref sx, ref sy);
                    continue;
                }
                float sum = wi + wj;
                if (sum == 0f) continue;
                float w = q.W, a = halfH * w, near = (ni + Unsafe.Add(ref pn, j)) * w;
                float di = Share(a * ((pi + Unsafe.Add(ref pf, j)) + near), sum);
                float dj = Share(a * ((fi + Unsafe.Add(ref pr, j)) + near), sum);
                sx -= di * q.NX;
                sy -= di * q.NY;
                Unsafe.Add(ref dx, j) += dj * q.NX * wj;
                Unsafe.Add(ref dy, j) += dj * q.NY * wj;
            }
            Unsafe.Add(ref dx, i) += sx * wi;
            Unsafe.Add(ref dy, i) += sy * wi;
        }
    }

    /// <summary>
    /// One pair of two ordinary particles, nearly every pair: the halving of their share is folded into
    /// the weight and the multiplies by one dropped, the same bits as the weighted form. i's push is
    /// summed in (<paramref name="sx"/>, <paramref name="sy"/>), j's added to its correction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void OrdinaryPush(ref PairList.Pair q, float quarterH, float pi, float fi, float ni, ref float pr, ref float pf, ref float pn,
        ref float dx, ref float dy, ref float sx, ref float sy)
    {
        int j = q.J;
        float wq = quarterH * q.W, nearQ = (ni + Unsafe.Add(ref pn, j)) * q.W;
        float hi = wq * ((pi + Unsafe.Add(ref pf, j)) + nearQ);
        float hj = wq * ((fi + Unsafe.Add(ref pr, j)) + nearQ);
        sx -= hi * q.NX;
        sy -= hi * q.NY;
        Unsafe.Add(ref dx, j) += hj * q.NX;
        Unsafe.Add(ref dy, j) += hj * q.NY;
    }

    /// <summary>
    /// <paramref name="value"/> / <paramref name="sum"/>. Two ordinary particles share by halves, and halving
    /// is exact, so the multiply gives the very bits the division would, far cheaper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Share(float value, float sum) => sum == 2f ? value * 0.5f : value / sum;

    /// <summary>Velocities from where particles <paramref name="from"/>..<paramref name="to"/> actually went this substep.</summary>
    public void Velocities(int from, int to, float dt)
    {
        float inv = 1f / dt;
        float[] ws = Inv, xs = X, ys = Y, pxs = PX, pys = PY, vxs = VX, vys = VY;
        for (int k = from; k < to; k++)
        {
            if (ws[k] == 0f) { xs[k] = pxs[k]; ys[k] = pys[k]; vxs[k] = vys[k] = 0f; continue; }
            vxs[k] = (xs[k] - pxs[k]) * inv;
            vys[k] = (ys[k] - pys[k]) * inv;
        }
    }

    /// <summary>
    /// Damps approaching neighbours (linear and quadratic terms). Sequential in pair order within a
    /// stripe, so each pair sees its neighbours' damping at once; that settles sloshing far better than summing.
    /// </summary>
    public void Viscosity(float dt, LiquidSettings s)
    {
        _sigma = s.Viscosity * dt;
        _beta = s.ViscosityQuadratic * dt;
        _calm = s.CalmSpeed;
        Workers.Coloured(Pairs.StripeCount, _viscosityStripe);
    }

    void ViscosityStripe(int stripe)
    {
        var terms = new DampTerms(_sigma, _beta, _calm);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(Inv);
        ref float vx = ref MemoryMarshal.GetArrayDataReference(VX);
        ref float vy = ref MemoryMarshal.GetArrayDataReference(VY);
        var pairs = Pairs;
        int[] first = pairs.First, end = pairs.End;
        if (Workers.Threads == 1)
        {
            // On one thread the stripes of a colour come in order, all before the other colour's. Two
            // of a colour share no particle, so this one and the next three of its colour are worked
            // in turn, pair by pair: four independent chains for the core to overlap, the same bits as
            // one after the other. Their own calls then have nothing left to do.
            if ((stripe & 6) != 0) return;
            int count = pairs.StripeCount;
            var a = new ViscosityChain(pairs, stripe, PlainPairs(stripe), ref inv, ref vx, ref vy);
            var b = stripe + 2 < count ? new ViscosityChain(pairs, stripe + 2, PlainPairs(stripe + 2), ref inv, ref vx, ref vy) : default;
            var c = stripe + 4 < count ? new ViscosityChain(pairs, stripe + 4, PlainPairs(stripe + 4), ref inv, ref vx, ref vy) : default;
            var d = stripe + 6 < count ? new ViscosityChain(pairs, stripe + 6, PlainPairs(stripe + 6), ref inv, ref vx, ref vy) : default;
            while (a.More & b.More & c.More & d.More)
            {
                a.Step(first, end, ref inv, ref vx, ref vy, terms);
                b.Step(first, end, ref inv, ref vx, ref vy, terms);
                c.Step(first, end, ref inv, ref vx, ref vy, terms);
                d.Step(first, end, ref inv, ref vx, ref vy, terms);
            }
            while (a.More | b.More | c.More | d.More)
            {
                if (a.More) a.Step(first, end, ref inv, ref vx, ref vy, terms);
                if (b.More) b.Step(first, end, ref inv, ref vx, ref vy, terms);
                if (c.More) c.Step(first, end, ref inv, ref vx, ref vy, terms);
                if (d.More) d.Step(first, end, ref inv, ref vx, ref vy, terms);
            }
            return;
        }
        ref var pair = ref MemoryMarshal.GetArrayDataReference(pairs.Items[stripe]);
        bool plain = PlainPairs(stripe);
        for (int i = pairs.StripeStart[stripe], last = pairs.StripeStart[stripe + 1]; i < last; i++)
        {
            int p0 = first[i], p1 = end[i];
            if (p0 == p1) continue;
            float wi = Unsafe.Add(ref inv, i);
            float vxi = Unsafe.Add(ref vx, i), vyi = Unsafe.Add(ref vy, i);
            for (int p = p0; p < p1; p++) ViscosityChain.Damp(ref Unsafe.Add(ref pair, p), plain, wi, ref vxi, ref vyi, ref inv, ref vx, ref vy, terms);
            Unsafe.Add(ref vx, i) = vxi;
            Unsafe.Add(ref vy, i) = vyi;
        }
    }
}
