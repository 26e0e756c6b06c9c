using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Every particle pair closer than the interaction radius, each pair once, with its kernel weight
/// (1 − r/h) and unit direction from the lower index to the higher. Pairs are stored per particle
/// (the particle's own pairs are one run) inside stripes of whole grid columns; a stripe only ever
/// touches its own particles and the first column of the next stripe, so even stripes can be
/// worked on at once, then odd ones, with the same result whatever the number of threads.
/// The densities are summed while pairs are found, which saves a pass over the pairs.
/// </summary>
internal sealed class PairList
{
    public struct Pair
    {
        public int J;
        public float W, NX, NY;
    }

    /// <summary>Particles per stripe before it is closed at the next column; fixed so results never depend on threads.</summary>
    const int StripeTarget = 320;

    public int StripeCount;
    public int[] StripeStart = new int[65];
    public Pair[][] Items = [];

    /// <summary>Per stripe where the CPU has AVX-512: the particle each record belongs to, for the refresh eight records at a time.</summary>
    int[][] Owners = [];
    readonly List<int> _stripeCounts = new();

    /// <summary>Per particle: its pairs are <c>Items[stripe][First[k]..End[k]]</c>.</summary>
    public int[] First = [], End = [];

    NeighbourGrid _grid = null!;
    float[] _x = [], _y = [], _rho = [], _rhoNear = [];
    float _h;
    readonly Action<int> _buildStripe;

    readonly Action<int> _refreshStripe;

    public PairList()
    {
        _buildStripe = BuildStripe;
        _refreshStripe = RefreshStripe;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (int c in _stripeCounts) n += c;
            return n;
        }
    }

    /// <summary>
    /// Splits the sorted particles into stripes, then finds each stripe's pairs with a half-shell
    /// search (the rest of the own cell, the cell above, and the three cells of the next column),
    /// summing kernel weights squared and cubed into <paramref name="rho"/> and <paramref name="rhoNear"/>,
    /// which the caller has zeroed.
    /// </summary>
    public void Build(NeighbourGrid grid, float[] x, float[] y, int count, float h, float[] rho, float[] rhoNear, LiquidWorkers workers)
    {
        _grid = grid; _x = x; _y = y; _h = h; _rho = rho; _rhoNear = rhoNear;
        if (First.Length < count) { First = new int[Math.Max(count, First.Length * 2)]; End = new int[First.Length]; }
        SplitStripes(grid, count);
        workers.Coloured(StripeCount, _buildStripe);
    }

    /// <summary>
    /// Weights, directions and densities of the same pairs from moved positions, for another relaxation
    /// pass without a new search; pairs that drifted out of range weigh nothing. The density sums
    /// start from what the caller zeroed; <paramref name="settled"/> runs for each stripe once its sums are whole.
    /// </summary>
    public void Refresh(float[] x, float[] y, float[] rho, float[] rhoNear, LiquidWorkers workers, Action<int>? settled = null)
    {
        _x = x; _y = y; _rho = rho; _rhoNear = rhoNear;
        workers.Coloured(StripeCount, _refreshStripe, settled);
    }

    void RefreshStripe(int s)
    {
        if (Avx512F.VL.IsSupported)
        {
            RefreshStripeWide(s);
            return;
        }
        float invH = 1f / _h;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float rn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref var pairs = ref MemoryMarshal.GetArrayDataReference(Items[s]);
        int[] firsts = First, ends = End;
        for (int a = StripeStart[s], last = StripeStart[s + 1]; a < last; a++)
        {
            float ax = Unsafe.Add(ref xs, a), ay = Unsafe.Add(ref ys, a);
            float ra = 0f, rna = 0f;
            for (int k = firsts[a], end = ends[a]; k < end; k++)
            {
                ref var p = ref Unsafe.Add(ref pairs, k);
                int b = p.J;
                float dx = Unsafe.Add(ref xs, b) - ax, dy = Unsafe.Add(ref ys, b) - ay;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1e-6f)
                {
                    float inv = 1f / d;
                    p.NX = dx * inv;
                    p.NY = dy * inv;
                }
                float w = MathF.Max(0f, 1f - d * invH);
                p.W = w;
                AddShares(b, w, ref ra, ref rna, ref rs, ref rn);
            }
            Unsafe.Add(ref rs, a) += ra;
            Unsafe.Add(ref rn, a) += rna;
        }
    }

    /// <summary>
    /// <see cref="RefreshStripe"/> eight records at a time, across particles (each record knows its
    /// particle), so the roots and divisions fill every lane; each lane computes what the one-by-one
    /// loop does. The densities are then summed from the records in pair order, as one by one.
    /// </summary>
    void RefreshStripeWide(int s)
    {
        int count = _stripeCounts[s];
        float[] x = _x, y = _y;
        int readable = Math.Min(x.Length, y.Length) - Vector512<float>.Count;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(y);
        ref var pairs = ref MemoryMarshal.GetArrayDataReference(Items[s]);
        ref int os = ref MemoryMarshal.GetArrayDataReference(Owners[s]);
        var invH = Vector256.Create(1f / _h);
        var lanes = Vector256<int>.Indices;
        // A record is J, W, NX, NY: the first picks J and NX of eight records, the second NY.
        var pickJx = Vector512.Create(0, 4, 8, 12, 16, 20, 24, 28, 2, 6, 10, 14, 18, 22, 26, 30);
        var pickY = Vector512.Create(3, 7, 11, 15, 19, 23, 27, 31, 3, 7, 11, 15, 19, 23, 27, 31);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float rn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref int es = ref MemoryMarshal.GetArrayDataReference(End);
        // The density sums trail the records by a block, so their loads find the records' stores done.
        int a = StripeStart[s], last = StripeStart[s + 1], next = a < last ? Unsafe.Add(ref es, a) : 0, done = 0;
        float ra = 0f, rna = 0f;
        for (int k = 0; k < count; k += Vector256<float>.Count)
        {
            ref float at = ref Unsafe.As<Pair, float>(ref Unsafe.Add(ref pairs, k));
            var r0 = Vector512.LoadUnsafe(ref at);
            var r1 = Vector512.LoadUnsafe(ref at, (nuint)Vector512<float>.Count);
            var jx = Avx512F.PermuteVar16x32x2(r0, pickJx, r1);
            var oldY = Avx512F.PermuteVar16x32x2(r0, pickY, r1).GetLower();
            var oldX = jx.GetUpper();
            Vector256<float> bx, by;
            var o = Vector256.LoadUnsafe(ref os, (nuint)k);
            if (k + Vector256<float>.Count <= count)
            {
                // The neighbours' indices read straight from the records: cheaper than taking them out of the lanes.
                ref var q = ref Unsafe.Add(ref pairs, k);
                int j0 = q.J, j1 = Unsafe.Add(ref q, 1).J, j2 = Unsafe.Add(ref q, 2).J, j3 = Unsafe.Add(ref q, 3).J;
                int j4 = Unsafe.Add(ref q, 4).J, j5 = Unsafe.Add(ref q, 5).J, j6 = Unsafe.Add(ref q, 6).J, j7 = Unsafe.Add(ref q, 7).J;
                bx = Vector256.Create(Unsafe.Add(ref xs, j0), Unsafe.Add(ref xs, j1), Unsafe.Add(ref xs, j2), Unsafe.Add(ref xs, j3),
                    Unsafe.Add(ref xs, j4), Unsafe.Add(ref xs, j5), Unsafe.Add(ref xs, j6), Unsafe.Add(ref xs, j7));
                by = Vector256.Create(Unsafe.Add(ref ys, j0), Unsafe.Add(ref ys, j1), Unsafe.Add(ref ys, j2), Unsafe.Add(ref ys, j3),
                    Unsafe.Add(ref ys, j4), Unsafe.Add(ref ys, j5), Unsafe.Add(ref ys, j6), Unsafe.Add(ref ys, j7));
            }
            else
            {
                // Lanes past the stripe's last record look at particle 0 and write records no one reads.
                var live = Vector256.LessThan(lanes, Vector256.Create(count - k));
                var j = jx.GetLower().AsInt32() & live;
                o &= live;
                bx = Vector256.Create(Unsafe.Add(ref xs, j[0]), Unsafe.Add(ref xs, j[1]), Unsafe.Add(ref xs, j[2]), Unsafe.Add(ref xs, j[3]),
                    Unsafe.Add(ref xs, j[4]), Unsafe.Add(ref xs, j[5]), Unsafe.Add(ref xs, j[6]), Unsafe.Add(ref xs, j[7]));
                by = Vector256.Create(Unsafe.Add(ref ys, j[0]), Unsafe.Add(ref ys, j[1]), Unsafe.Add(ref ys, j[2]), Unsafe.Add(ref ys, j[3]),
                    Unsafe.Add(ref ys, j[4]), Unsafe.Add(ref ys, j[5]), Unsafe.Add(ref ys, j[6]), Unsafe.Add(ref ys, j[7]));
            }
            Vector256<float> ax, ay;
            int o0 = o[0], spread = o[7] - o0;
            if ((uint)spread < Vector512<float>.Count && o0 <= readable)
            {
                // The records' particles lie within sixteen of the first: one look at their positions.
                var from = (o - Vector256.Create(o0)).ToVector512Unsafe();
                ax = Avx512F.PermuteVar16x32(Vector512.LoadUnsafe(ref xs, (nuint)o0), from).GetLower();
                ay = Avx512F.PermuteVar16x32(Vector512.LoadUnsafe(ref ys, (nuint)o0), from).GetLower();
            }
            else
            {
                ax = Vector256.Create(Unsafe.Add(ref xs, o[0]), Unsafe.Add(ref xs, o[1]), Unsafe.Add(ref xs, o[2]), Unsafe.Add(ref xs, o[3]),
                    Unsafe.Add(ref xs, o[4]), Unsafe.Add(ref xs, o[5]), Unsafe.Add(ref xs, o[6]), Unsafe.Add(ref xs, o[7]));
                ay = Vector256.Create(Unsafe.Add(ref ys, o[0]), Unsafe.Add(ref ys, o[1]), Unsafe.Add(ref ys, o[2]), Unsafe.Add(ref ys, o[3]),
                    Unsafe.Add(ref ys, o[4]), Unsafe.Add(ref ys, o[5]), Unsafe.Add(ref ys, o[6]), Unsafe.Add(ref ys, o[7]));
            }
            var dx = bx - ax;
            var dy = by - ay;
            var d = Vector256.Sqrt(dx * dx + dy * dy);
            var apart = Vector256.GreaterThan(d, Vector256.Create(1e-6f));
            var inv = Vector256<float>.One / d;
            var nx = Vector256.ConditionalSelect(apart, dx * inv, oldX);
            var ny = Vector256.ConditionalSelect(apart, dy * inv, oldY);
            var w = Vector256.Max(Vector256<float>.Zero, Vector256<float>.One - d * invH);
            Emit(ref pairs, k, jx.GetLower(), w, nx, ny);
            Trail(ref done, k - Vector256<float>.Count, ref a, ref next, ref ra, ref rna, ref rs, ref rn, ref es, ref pairs);
        }
        Trail(ref done, count, ref a, ref next, ref ra, ref rna, ref rs, ref rn, ref es, ref pairs);
        for (; a < last; a++)
        {
            Unsafe.Add(ref rs, a) += ra;
            Unsafe.Add(ref rn, a) += rna;
            ra = rna = 0f;
        }
    }

    /// <summary>The density sums of records <paramref name="done"/>..<paramref name="stop"/>, in pair order, each particle's own sum added where its records end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Trail(ref int done, int stop, ref int a, ref int next, ref float ra, ref float rna, ref float rs, ref float rn, ref int es, ref Pair pairs)
    {
        for (int r = done; r < stop; r++)
        {
            while (r == next)
            {
                Unsafe.Add(ref rs, a) += ra;
                Unsafe.Add(ref rn, a) += rna;
                ra = rna = 0f;
                next = Unsafe.Add(ref es, ++a);
            }
            ref var p = ref Unsafe.Add(ref pairs, r);
            AddShares(p.J, p.W, ref ra, ref rna, ref rs, ref rn);
        }
        if (stop > done) done = stop;
    }

    void SplitStripes(NeighbourGrid grid, int count)
    {
        var keys = grid.Keys;
        int stripes = 0, start = 0;
        Add(ref stripes, 0);
        for (int i = 1; i < count; i++)
            if (i - start >= StripeTarget && keys[i] >> 16 != keys[i - 1] >> 16)
            {
                start = i;
                Add(ref stripes, i);
            }
        if (count == 0) stripes = 0;
        else Add(ref stripes, count);
        StripeCount = Math.Max(0, stripes - 1);
        if (Items.Length < StripeCount)
        {
            int old = Items.Length;
            Array.Resize(ref Items, Math.Max(StripeCount, old * 2));
            for (int s = old; s < Items.Length; s++) Items[s] = new Pair[StripeTarget * 16];
            if (Avx512F.VL.IsSupported)
            {
                Array.Resize(ref Owners, Items.Length);
                for (int s = old; s < Owners.Length; s++) Owners[s] = new int[Items[s].Length];
            }
        }
        while (_stripeCounts.Count < StripeCount) _stripeCounts.Add(0);
        while (_stripeCounts.Count > StripeCount) _stripeCounts.RemoveAt(_stripeCounts.Count - 1);
    }

    void Add(ref int stripes, int start)
    {
        if (stripes == StripeStart.Length) Array.Resize(ref StripeStart, stripes * 2);
        StripeStart[stripes++] = start;
    }

    void BuildStripe(int s)
    {
        if (Avx512F.VL.IsSupported)
        {
            BuildStripeWide(s);
            return;
        }
        var grid = _grid;
        int n = grid.Count, begin = StripeStart[s], end = StripeStart[s + 1];
        float h2 = _h * _h, invH = 1f / _h;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float rn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref uint ks = ref MemoryMarshal.GetArrayDataReference(grid.Keys);
        int keyCount = grid.Keys.Length;
        var items = Items[s];
        int count = 0;
        int upEnd = begin, nextBegin = begin, nextEnd = begin;
        for (int a0 = begin; a0 < end;)
        {
            int a1 = CellRun(ref ks, a0, end, n, keyCount, ref upEnd, ref nextBegin, ref nextEnd);
            int need = count + (a1 - a0) * (upEnd - a0 + nextEnd - nextBegin);
            if (need > items.Length) Array.Resize(ref Items[s], Math.Max(need, items.Length * 2));
            items = Items[s];
            ref var pairs = ref MemoryMarshal.GetArrayDataReference(items);
            for (int a = a0; a < a1; a++)
            {
                float ax = Unsafe.Add(ref xs, a), ay = Unsafe.Add(ref ys, a);
                float ra = 0f, rna = 0f;
                First[a] = count;
                Scan(a, a + 1, upEnd, n, ax, ay, ref xs, ref ys, ref rs, ref rn, ref pairs, ref count, ref ra, ref rna, h2, invH);
                Scan(a, nextBegin, nextEnd, n, ax, ay, ref xs, ref ys, ref rs, ref rn, ref pairs, ref count, ref ra, ref rna, h2, invH);
                End[a] = count;
                Unsafe.Add(ref rs, a) += ra;
                Unsafe.Add(ref rn, a) += rna;
            }
            a0 = a1;
        }
        _stripeCounts[s] = count;
    }

    /// <summary>
    /// The particles of the cell that starts at <paramref name="a0"/> end where the returned index starts.
    /// Their candidates: the own column through the row above (up to <paramref name="upEnd"/>), then rows
    /// −1..+1 of the next column (<paramref name="nextBegin"/>..<paramref name="nextEnd"/>). Keys only grow, so the pointers only move on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CellRun(ref uint ks, int a0, int end, int n, int length, ref int upEnd, ref int nextBegin, ref int nextEnd)
    {
        uint key = Unsafe.Add(ref ks, a0);
        int a1 = Skip(ref ks, a0 + 1, end, length, key + 1);
        upEnd = Skip(ref ks, upEnd, n, length, key + 2);
        nextBegin = Skip(ref ks, nextBegin, n, length, key + 0x10000 - 1);
        if (nextEnd < nextBegin) nextEnd = nextBegin;
        nextEnd = Skip(ref ks, nextEnd, n, length, key + 0x10000 + 2);
        return a1;
    }

    /// <summary>
    /// The first index from <paramref name="at"/> (before <paramref name="stop"/>) whose key is not below
    /// <paramref name="limit"/>. Keys only grow, so eight are compared at once and the ones below counted:
    /// a cell's few particles then take one step instead of a branch each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Skip(ref uint ks, int at, int stop, int length, uint limit)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            var below = Vector256.Create(limit);
            while (at < stop && at + Vector256<uint>.Count <= length)
            {
                var lanes = Vector256.LessThan(Vector256<int>.Indices, Vector256.Create(stop - at)).AsUInt32()
                    & Vector256.LessThan(Vector256.LoadUnsafe(ref ks, (nuint)at), below);
                int taken = BitOperations.PopCount(lanes.ExtractMostSignificantBits());
                at += taken;
                if (taken < Vector256<uint>.Count) return at;
            }
        }
        while (at < stop && Unsafe.Add(ref ks, at) < limit) at++;
        return at;
    }

    /// <summary>
    /// <see cref="BuildStripe"/> where the CPU has AVX-512 (<see cref="Batch"/>). A particle's density
    /// sums are taken after the next particle's search, when the stores of its records are done, rather
    /// than read back while they are still on their way; the sums are the same, in the same order.
    /// </summary>
    void BuildStripeWide(int s)
    {
        var grid = _grid;
        int n = grid.Count, begin = StripeStart[s], end = StripeStart[s + 1];
        float h2 = _h * _h, invH = 1f / _h;
        float[] x = _x, y = _y;
        // Candidates are read eight at a time from anywhere inside the arrays; the lanes past a run are masked off.
        int readable = Math.Min(x.Length, y.Length);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(y);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_rho);
        ref float rn = ref MemoryMarshal.GetArrayDataReference(_rhoNear);
        ref uint ks = ref MemoryMarshal.GetArrayDataReference(grid.Keys);
        int keyCount = grid.Keys.Length;
        ref int fs = ref MemoryMarshal.GetArrayDataReference(First);
        ref int es = ref MemoryMarshal.GetArrayDataReference(End);
        var items = Items[s];
        int count = 0;
        int upEnd = begin, nextBegin = begin, nextEnd = begin;
        for (int a0 = begin; a0 < end;)
        {
            int a1 = CellRun(ref ks, a0, end, n, keyCount, ref upEnd, ref nextBegin, ref nextEnd);
            // Room for eight more: the packed hits are written eight records at a time.
            int need = count + (a1 - a0) * (upEnd - a0 + nextEnd - nextBegin) + Vector256<float>.Count;
            if (need > items.Length)
            {
                Array.Resize(ref Items[s], Math.Max(need, items.Length * 2));
                Array.Resize(ref Owners[s], Items[s].Length);
            }
            items = Items[s];
            ref var pairs = ref MemoryMarshal.GetArrayDataReference(items);
            ref int os = ref MemoryMarshal.GetArrayDataReference(Owners[s]);
            for (int a = a0; a < a1; a++)
            {
                Unsafe.Add(ref fs, a) = count;
                Batch(a, a + 1, upEnd, readable, ref xs, ref ys, ref pairs, ref os, ref count, h2, invH);
                Batch(a, nextBegin, nextEnd, readable, ref xs, ref ys, ref pairs, ref os, ref count, h2, invH);
                Unsafe.Add(ref es, a) = count;
                if (a > begin) OwnAndShared(a - 1, ref fs, ref es, ref rs, ref rn, ref pairs);
            }
            a0 = a1;
        }
        if (end > begin) OwnAndShared(end - 1, ref fs, ref es, ref rs, ref rn, ref MemoryMarshal.GetArrayDataReference(items));
        _stripeCounts[s] = count;
    }

    /// <summary>Particle <paramref name="a"/>'s density sums from its records: its neighbours' shares in pair order, then its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void OwnAndShared(int a, ref int fs, ref int es, ref float rs, ref float rn, ref Pair pairs)
    {
        float ra = 0f, rna = 0f;
        Densities(Unsafe.Add(ref fs, a), Unsafe.Add(ref es, a), ref rs, ref rn, ref pairs, ref ra, ref rna);
        Unsafe.Add(ref rs, a) += ra;
        Unsafe.Add(ref rn, a) += rna;
    }

    /// <summary>The density sums of pairs <paramref name="from"/>..<paramref name="to"/>, already written, in pair order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Densities(int from, int to, ref float rs, ref float rn, ref Pair pairs, ref float ra, ref float rna)
    {
        int k = from;
        // Two records a turn, every sum still added in pair order.
        for (; k + 1 < to; k += 2)
        {
            ref var p = ref Unsafe.Add(ref pairs, k);
            ref var q = ref Unsafe.Add(ref p, 1);
            float w = p.W, w2 = w * w, w3 = w2 * w, v = q.W, v2 = v * v, v3 = v2 * v;
            ra += w2;
            rna += w3;
            ra += v2;
            rna += v3;
            Unsafe.Add(ref rs, p.J) += w2;
            Unsafe.Add(ref rn, p.J) += w3;
            Unsafe.Add(ref rs, q.J) += v2;
            Unsafe.Add(ref rn, q.J) += v3;
        }
        for (; k < to; k++)
        {
            ref var p = ref Unsafe.Add(ref pairs, k);
            AddShares(p.J, p.W, ref ra, ref rna, ref rs, ref rn);
        }
    }

    /// <summary>
    /// A pair's kernel weight <paramref name="w"/> squared and cubed, added to its particle's density sums
    /// (<paramref name="ra"/>, <paramref name="rna"/>) and to neighbour <paramref name="b"/>'s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AddShares(int b, float w, ref float ra, ref float rna, ref float rs, ref float rn)
    {
        float w2 = w * w, w3 = w2 * w;
        ra += w2;
        rna += w3;
        Unsafe.Add(ref rs, b) += w2;
        Unsafe.Add(ref rn, b) += w3;
    }

    /// <summary>Eight lanes as the pair records at <paramref name="at"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Emit(ref Pair pairs, int at, Vector256<float> j, Vector256<float> w, Vector256<float> nx, Vector256<float> ny)
    {
        var jw0 = Avx.UnpackLow(j, w).AsDouble();
        var jw1 = Avx.UnpackHigh(j, w).AsDouble();
        var xy0 = Avx.UnpackLow(nx, ny).AsDouble();
        var xy1 = Avx.UnpackHigh(nx, ny).AsDouble();
        // Records 0 and 4, 1 and 5, 2 and 6, 3 and 7, in the two halves.
        var r0 = Avx.UnpackLow(jw0, xy0);
        var r1 = Avx.UnpackHigh(jw0, xy0);
        var r2 = Avx.UnpackLow(jw1, xy1);
        var r3 = Avx.UnpackHigh(jw1, xy1);
        ref float at0 = ref Unsafe.As<Pair, float>(ref Unsafe.Add(ref pairs, at));
        Avx.Permute2x128(r0, r1, 0x20).AsSingle().StoreUnsafe(ref at0);
        Avx.Permute2x128(r2, r3, 0x20).AsSingle().StoreUnsafe(ref at0, 8);
        Avx.Permute2x128(r0, r1, 0x31).AsSingle().StoreUnsafe(ref at0, 16);
        Avx.Permute2x128(r2, r3, 0x31).AsSingle().StoreUnsafe(ref at0, 24);
    }

    /// <summary>
    /// The hits among eight lanes as pair records at <paramref name="at"/>, in lane order: each record's two
    /// halves are paired up first, so the packing moves two 64-bit halves a lane instead of four floats;
    /// the records past the hits are empty, for later ones to overwrite.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void EmitHits(ref Pair pairs, int at, Vector256<int> hit, Vector256<float> j, Vector256<float> w, Vector256<float> nx, Vector256<float> ny)
    {
        var pair = Vector512.Create(0, 16, 1, 17, 2, 18, 3, 19, 4, 20, 5, 21, 6, 22, 7, 23);
        var jw = Avx512F.PermuteVar16x32x2(j.ToVector512Unsafe(), pair, w.ToVector512Unsafe()).AsUInt64();
        var xy = Avx512F.PermuteVar16x32x2(nx.ToVector512Unsafe(), pair, ny.ToVector512Unsafe()).AsUInt64();
        var lanes = Avx512F.ConvertToVector512Int64(hit).AsUInt64();
        jw = Avx512F.Compress(Vector512<ulong>.Zero, lanes, jw);
        xy = Avx512F.Compress(Vector512<ulong>.Zero, lanes, xy);
        ref float at0 = ref Unsafe.As<Pair, float>(ref Unsafe.Add(ref pairs, at));
        Avx512F.PermuteVar8x64x2(jw, Vector512.Create(0ul, 8, 1, 9, 2, 10, 3, 11), xy).AsSingle().StoreUnsafe(ref at0);
        Avx512F.PermuteVar8x64x2(jw, Vector512.Create(4ul, 12, 5, 13, 6, 14, 7, 15), xy).AsSingle().StoreUnsafe(ref at0, (nuint)Vector512<float>.Count);
    }

    /// <summary>
    /// <see cref="Scan"/> with the hits' weights and directions worked out eight lanes at a time and
    /// packed, so no branch waits on which candidates hit; each record also notes its particle. Each
    /// lane computes what <see cref="Add"/> does, with the same operations in the same order, so the
    /// bits are the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Batch(int a, int from, int to, int readable, ref float xs, ref float ys, ref Pair pairs, ref int owners, ref int count, float h2, float invH)
    {
        var vax = Vector256.Create(Unsafe.Add(ref xs, a));
        var vay = Vector256.Create(Unsafe.Add(ref ys, a));
        var vh2 = Vector256.Create(h2);
        var vinvH = Vector256.Create(invH);
        var lanes = Vector256<int>.Indices;
        var vto = Vector256.Create(to);
        var va = Vector256.Create(a);
        for (int b = from; b < to; b += Vector256<float>.Count)
        {
            Vector256<float> bx, by;
            if (b + Vector256<float>.Count <= readable)
            {
                bx = Vector256.LoadUnsafe(ref xs, (nuint)b);
                by = Vector256.LoadUnsafe(ref ys, (nuint)b);
            }
            else
            {
                bx = LastFew(ref xs, b, readable);
                by = LastFew(ref ys, b, readable);
            }
            var dx = bx - vax;
            var dy = by - vay;
            var index = Vector256.Create(b) + lanes;
            // Not "less than": a NaN distance counts as a hit, as in the one-by-one test.
            var mask = Vector256.AndNot(Vector256.LessThan(index, vto), Vector256.GreaterThanOrEqual(dx * dx + dy * dy, vh2).AsInt32());
            int hitCount = BitOperations.PopCount(mask.ExtractMostSignificantBits());
            // No test for none: an empty batch writes records the next ones overwrite, cheaper than a missed guess.
            var d = Vector256.Sqrt(dx * dx + dy * dy);
            var inv = Vector256<float>.One / d;
            var apart = Vector256.GreaterThan(d, Vector256.Create(1e-6f));
            // Coincident particles: a fixed direction from their order keeps the split deterministic.
            var even = Vector256.Equals((va + index) & Vector256<int>.One, Vector256<int>.Zero).AsSingle();
            var nx = Vector256.ConditionalSelect(apart, dx * inv, Vector256.ConditionalSelect(even, Vector256<float>.One, Vector256.Create(-1f)));
            var ny = Vector256.ConditionalSelect(apart, dy * inv, Vector256<float>.Zero);
            var w = Vector256<float>.One - d * vinvH;
            EmitHits(ref pairs, count, mask, index.AsSingle(), w, nx, ny);
            va.StoreUnsafe(ref owners, (nuint)count);
            count += hitCount;
        }
    }

    /// <summary>The arrays' last few from <paramref name="b"/>, the last one repeated in the lanes past the end (no lane past <paramref name="readable"/> can be read in place).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> LastFew(ref float v, int b, int readable)
    {
        int last = readable - 1;
        return Vector256.Create(Unsafe.Add(ref v, b), Unsafe.Add(ref v, Math.Min(b + 1, last)), Unsafe.Add(ref v, Math.Min(b + 2, last)),
            Unsafe.Add(ref v, Math.Min(b + 3, last)), Unsafe.Add(ref v, Math.Min(b + 4, last)), Unsafe.Add(ref v, Math.Min(b + 5, last)),
            Unsafe.Add(ref v, Math.Min(b + 6, last)), Unsafe.Add(ref v, Math.Min(b + 7, last)));
    }

    /// <summary>
    /// Tests candidates <paramref name="from"/>..<paramref name="to"/> against particle <paramref name="a"/>, eight
    /// distances at a time where the CPU has the width; hits are then taken in candidate order, each
    /// computed exactly as one by one, so the pairs and density sums are the same bits either way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Scan(int a, int from, int to, int length, float ax, float ay, ref float xs, ref float ys, ref float rs, ref float rn, ref Pair pairs, ref int count,
        ref float ra, ref float rna, float h2, float invH)
    {
        int b = from;
        if (Vector256.IsHardwareAccelerated && to - from >= 4)
        {
            var vax = Vector256.Create(ax);
            var vay = Vector256.Create(ay);
            var vh2 = Vector256.Create(h2);
            // Lanes past the run (later particles) are read and masked off; the last few particles go one by one.
            for (; b < to && b + Vector256<float>.Count <= length; b += Vector256<float>.Count)
            {
                var dx = Vector256.LoadUnsafe(ref xs, (nuint)b) - vax;
                var dy = Vector256.LoadUnsafe(ref ys, (nuint)b) - vay;
                // Not "less than": a NaN distance counts as a hit, as in the one-by-one test.
                uint far = Vector256.GreaterThanOrEqual(dx * dx + dy * dy, vh2).ExtractMostSignificantBits();
                uint hits = ~far & (to - b >= 8 ? 0xFFu : (1u << (to - b)) - 1u);
                while (hits != 0)
                {
                    int k = b + BitOperations.TrailingZeroCount(hits);
                    hits &= hits - 1;
                    Add(a, k, ax, ay, ref xs, ref ys, ref rs, ref rn, ref pairs, ref count, ref ra, ref rna, invH);
                }
            }
        }
        for (; b < to; b++) Test(a, b, ax, ay, ref xs, ref ys, ref rs, ref rn, ref pairs, ref count, ref ra, ref rna, h2, invH);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Test(int a, int b, float ax, float ay, ref float xs, ref float ys, ref float rs, ref float rn, ref Pair pairs, ref int count,
        ref float ra, ref float rna, float h2, float invH)
    {
        float dx = Unsafe.Add(ref xs, b) - ax, dy = Unsafe.Add(ref ys, b) - ay;
        if (dx * dx + dy * dy >= h2) return;
        Add(a, b, ax, ay, ref xs, ref ys, ref rs, ref rn, ref pairs, ref count, ref ra, ref rna, invH);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Add(int a, int b, float ax, float ay, ref float xs, ref float ys, ref float rs, ref float rn, ref Pair pairs, ref int count,
        ref float ra, ref float rna, float invH)
    {
        float dx = Unsafe.Add(ref xs, b) - ax, dy = Unsafe.Add(ref ys, b) - ay;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        ref var p = ref Unsafe.Add(ref pairs, count++);
        p.J = b;
        if (d > 1e-6f)
        {
            float inv = 1f / d;
            p.NX = dx * inv;
            p.NY = dy * inv;
        }
        else
        {
            // Coincident particles: a fixed direction from their order keeps the split deterministic.
            p.NX = ((a + b) & 1) == 0 ? 1f : -1f;
            p.NY = 0f;
        }
        float w = 1f - d * invH;
        p.W = w;
        AddShares(b, w, ref ra, ref rna, ref rs, ref rn);
    }
}
