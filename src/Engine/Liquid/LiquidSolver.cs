using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    public int[] Slot = [], Group = [];

    /// <summary>
    /// Per slot, where its particle sits in the sorted arrays this step: loops that write per slot
    /// walk the slots in order and look their particle up, so no two threads write the same cache line.
    /// </summary>
    public int[] SortedAt = [];
    // Spare arrays the sort writes into, one per sorted array, so each array is sorted on its own thread.
    readonly float[][] _floats = new float[7][], _spareFloats = new float[7][];
    readonly int[][] _ints = new int[2][], _spareInts = new int[2][];
    readonly Action<int> _permute;
    readonly Action<int, int> _loadBlock, _predictBlock, _pressureBlock, _applyBlock;
    ParticleStore _store = null!;
    int[] _active = [];
    float _dt, _gx, _gy, _maxSpeed, _k, _kNear, _rest, _cohesion, _cap;
    float[] _rho = [], _rhoNear = [], _dx = [], _dy = [];

    float _halfH, _sigma, _beta, _calm;
    readonly Action<int> _relaxStripe, _viscosityStripe;

    public readonly NeighbourGrid Grid = new();
    public readonly PairList Pairs = new();
    public readonly LiquidWorkers Workers = new();

    public LiquidSolver()
    {
        _relaxStripe = RelaxStripe;
        _viscosityStripe = ViscosityStripe;
        _permute = PermuteOne;
        for (int i = 0; i < _spareFloats.Length; i++) _spareFloats[i] = [];
        for (int i = 0; i < _spareInts.Length; i++) _spareInts[i] = [];
        _loadBlock = LoadBlock;
        _predictBlock = PredictBlock;
        _pressureBlock = PressureBlock;
        _applyBlock = ApplyBlock;
    }

    public void EnsureCapacity(int n)
    {
        if (X.Length >= n) return;
        int size = Math.Max(n, X.Length * 2);
        X = new float[size]; Y = new float[size]; PX = new float[size]; PY = new float[size];
        VX = new float[size]; VY = new float[size]; Inv = new float[size];
        Slot = new int[size]; Group = new int[size]; SortedAt = new int[size];
        for (int i = 0; i < _spareFloats.Length; i++) _spareFloats[i] = new float[size];
        for (int i = 0; i < _spareInts.Length; i++) _spareInts[i] = new int[size];
        _rho = new float[size]; _rhoNear = new float[size]; _dx = new float[size]; _dy = new float[size];
    }

    /// <summary>
    /// The first substep's prediction, straight from the slots in <paramref name="active"/> (one per
    /// simulated particle, in order): each block copies its particles in and predicts them while they
    /// are in cache, on the workers.
    /// </summary>
    public void LoadAndPredict(ParticleStore store, int[] active, float dt, float gx, float gy, float maxSpeed)
    {
        _store = store;
        _active = active;
        _dt = dt; _gx = gx; _gy = gy; _maxSpeed = maxSpeed;
        Workers.LightBlocks(Count, _loadBlock);
    }

    void LoadBlock(int from, int to)
    {
        var st = _store;
        var active = _active;
        for (int k = from; k < to; k++)
        {
            int slot = active[k];
            X[k] = st.X[slot];
            Y[k] = st.Y[slot];
            VX[k] = st.VX[slot];
            VY[k] = st.VY[slot];
            Inv[k] = st.Frozen[slot] ? 0f : 1f / st.Mass[slot];
            Slot[k] = slot;
            Group[k] = st.Spawner[slot]!.Id;
        }
        PredictBlock(from, to);
    }

    /// <summary>Gravity, speed limit and prediction; the start positions are kept for swept collision.</summary>
    public void Predict(float dt, float gx, float gy, float maxSpeed)
    {
        _dt = dt; _gx = gx; _gy = gy; _maxSpeed = maxSpeed;
        Workers.LightBlocks(Count, _predictBlock);
    }

    void PredictBlock(int from, int to)
    {
        float dt = _dt, gx = _gx, gy = _gy, maxSpeed = _maxSpeed, max2 = maxSpeed * maxSpeed;
        // The density sums the pair search adds into start from zero here, on the workers.
        Array.Clear(_rho, from, to - from);
        Array.Clear(_rhoNear, from, to - from);
        for (int k = from; k < to; k++)
        {
            PX[k] = X[k];
            PY[k] = Y[k];
            if (Inv[k] == 0f) { VX[k] = VY[k] = 0f; continue; }
            float vx = VX[k] + gx * dt, vy = VY[k] + gy * dt;
            float s2 = vx * vx + vy * vy;
            if (s2 > max2)
            {
                float f = maxSpeed / MathF.Sqrt(s2);
                vx *= f;
                vy *= f;
            }
            VX[k] = vx;
            VY[k] = vy;
            X[k] += vx * dt;
            Y[k] += vy * dt;
        }
    }

    /// <summary>Sorts every per-particle array into grid order, then finds the pairs and densities.</summary>
    public void SortAndPair(float h)
    {
        Grid.Build(X, Y, Count, h, Workers);
        _floats[0] = X; _floats[1] = Y; _floats[2] = PX; _floats[3] = PY; _floats[4] = VX; _floats[5] = VY; _floats[6] = Inv;
        _ints[0] = Slot; _ints[1] = Group;
        Workers.Each(_floats.Length + _ints.Length, _permute);
        X = _floats[0]; Y = _floats[1]; PX = _floats[2]; PY = _floats[3]; VX = _floats[4]; VY = _floats[5]; Inv = _floats[6];
        Slot = _ints[0]; Group = _ints[1];
        Pairs.Build(Grid, X, Y, Count, h, _rho, _rhoNear, Workers);
    }

    /// <summary>One array into grid order, through its spare; the two swap.</summary>
    void PermuteOne(int which)
    {
        var order = Grid.Order;
        int n = Count;
        if (which < _floats.Length)
        {
            float[] src = _floats[which], dst = _spareFloats[which];
            for (int k = 0; k < n; k++) dst[k] = src[order[k]];
            _spareFloats[which] = src;
            _floats[which] = dst;
            return;
        }
        which -= _floats.Length;
        int[] from = _ints[which], to = _spareInts[which];
        if (which == 0)
        {
            var at = SortedAt;
            for (int k = 0; k < n; k++)
            {
                int slot = from[order[k]];
                to[k] = slot;
                at[slot] = k;
            }
        }
        else
            for (int k = 0; k < n; k++) to[k] = from[order[k]];
        _spareInts[which] = from;
        _ints[which] = to;
    }

    /// <summary>Further relaxation passes over the same pairs, densities taken afresh from the moved positions.</summary>
    public void RelaxAgain(LiquidSettings s)
    {
        Pairs.Refresh(X, Y, _rho, _rhoNear, Workers);
        Relax(s);
    }

    /// <summary>
    /// One Jacobi pass over the pairs: pressure pushes crowded particles apart and pulls sparse ones
    /// together (cohesion).
    /// </summary>
    public void Relax(LiquidSettings s)
    {
        _k = s.Stiffness; _kNear = s.NearStiffness; _rest = s.RestDensity; _cohesion = s.Cohesion;
        _halfH = s.InteractionRadius * 0.5f;
        _cap = s.MaxCorrection * s.ParticleRadius;
        Workers.LightBlocks(Count, _pressureBlock);
        Workers.Coloured(Pairs.StripeCount, _relaxStripe);
        Workers.LightBlocks(Count, _applyBlock);
    }

    /// <summary>Densities become pressures; the correction sums start at zero.</summary>
    void PressureBlock(int from, int to)
    {
        var rho = _rho;
        var rhoNear = _rhoNear;
        float k = _k, kNear = _kNear, rest = _rest, cohesion = _cohesion;
        for (int i = from; i < to; i++)
        {
            float pressure = k * (rho[i] - rest);
            if (pressure < 0f) pressure *= cohesion;
            rho[i] = pressure;
            rhoNear[i] *= kNear;
            _dx[i] = 0f;
            _dy[i] = 0f;
        }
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
        for (int i = from; i < to; i++)
        {
            float dx = _dx[i], dy = _dy[i], d2 = dx * dx + dy * dy;
            if (d2 > cap2)
            {
                float f = cap / MathF.Sqrt(d2);
                dx *= f;
                dy *= f;
            }
            X[i] += dx;
            Y[i] += dy;
        }
    }

    void RelaxStripe(int stripe)
    {
        float halfH = _halfH;
        ref var pair = ref MemoryMarshal.GetArrayDataReference(Pairs.Items[stripe]);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(Inv);
        ref float pr = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float pn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_dx);
        ref float dy = ref MemoryMarshal.GetArrayDataReference(_dy);
        var first = Pairs.First;
        var end = Pairs.End;
        for (int i = Pairs.StripeStart[stripe], last = Pairs.StripeStart[stripe + 1]; i < last; i++)
        {
            int p0 = first[i], p1 = end[i];
            if (p0 == p1) continue;
            float wi = Unsafe.Add(ref inv, i), pi = Unsafe.Add(ref pr, i), ni = Unsafe.Add(ref pn, i);
            float sx = 0f, sy = 0f;
            for (int p = p0; p < p1; p++)
            {
                ref var q = ref Unsafe.Add(ref pair, p);
                int j = q.J;
                float wj = Unsafe.Add(ref inv, j), sum = wi + wj;
                if (sum == 0f) continue;
                float w = q.W;
                float d = Share(halfH * w * ((pi + Unsafe.Add(ref pr, j)) + (ni + Unsafe.Add(ref pn, j)) * w), sum);
                float ddx = d * q.NX, ddy = d * q.NY;
                sx -= ddx;
                sy -= ddy;
                Unsafe.Add(ref dx, j) += ddx * wj;
                Unsafe.Add(ref dy, j) += ddy * wj;
            }
            Unsafe.Add(ref dx, i) += sx * wi;
            Unsafe.Add(ref dy, i) += sy * wi;
        }
    }

    /// <summary>
    /// <paramref name="value"/> / <paramref name="sum"/>. Two ordinary particles share by halves, and halving
    /// is exact, so the multiply gives the very bits the division would, far cheaper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Share(float value, float sum) => sum == 2f ? value * 0.5f : value / sum;

    /// <summary>Velocities from where particles <paramref name="from"/>..<paramref name="to"/> actually went this substep.</summary>
    public void Velocities(int from, int to, float dt)
    {
        float inv = 1f / dt;
        for (int k = from; k < to; k++)
        {
            if (Inv[k] == 0f) { X[k] = PX[k]; Y[k] = PY[k]; VX[k] = VY[k] = 0f; continue; }
            VX[k] = (X[k] - PX[k]) * inv;
            VY[k] = (Y[k] - PY[k]) * inv;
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
        float sigma = _sigma, beta = _beta, calm = _calm;
        ref var pair = ref MemoryMarshal.GetArrayDataReference(Pairs.Items[stripe]);
        ref float inv = ref MemoryMarshal.GetArrayDataReference(Inv);
        ref float vx = ref MemoryMarshal.GetArrayDataReference(VX);
        ref float vy = ref MemoryMarshal.GetArrayDataReference(VY);
        var first = Pairs.First;
        var end = Pairs.End;
        for (int i = Pairs.StripeStart[stripe], last = Pairs.StripeStart[stripe + 1]; i < last; i++)
        {
            int p0 = first[i], p1 = end[i];
            if (p0 == p1) continue;
            float wi = Unsafe.Add(ref inv, i);
            float vxi = Unsafe.Add(ref vx, i), vyi = Unsafe.Add(ref vy, i);
            for (int p = p0; p < p1; p++)
            {
                ref var q = ref Unsafe.Add(ref pair, p);
                int j = q.J;
                float nx = q.NX, ny = q.NY;
                ref float vxj = ref Unsafe.Add(ref vx, j), vyj = ref Unsafe.Add(ref vy, j);
                float u = (vxi - vxj) * nx + (vyi - vyj) * ny;
                // Separating pairs are left alone, so splashes fly, unless they are creeping apart at
                // rest: damping that too lets a deep pool come to rest instead of trembling.
                if (u <= 0f && u < -calm) continue;
                float wj = Unsafe.Add(ref inv, j), sum = wi + wj;
                if (sum == 0f) continue;
                float impulse = Share(u > 0f ? MathF.Min(q.W * (sigma * u + beta * u * u), u) : MathF.Max(q.W * sigma * u, u), sum);
                float ix = impulse * nx, iy = impulse * ny;
                vxi -= ix * wi; vyi -= iy * wi;
                vxj += ix * wj; vyj += iy * wj;
            }
            Unsafe.Add(ref vx, i) = vxi;
            Unsafe.Add(ref vy, i) = vyi;
        }
    }
}
