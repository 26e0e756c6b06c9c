using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// The static edges gathered near one particle, with their ends and bounds side by side, so eight
/// of them are tested at once. Each lane works out exactly the float operations the one-edge test
/// would, and the hits are taken in gather order, so the pushes are the same bits either way.
/// </summary>
internal ref struct EdgeBatch
{
    /// <summary>Spare lanes past <see cref="Capacity"/>, so eight can be read from any edge.</summary>
    public const int Spare = 8;

    public Span<int> Ids;
    public Span<float> AX, AY, BX, BY, MinX, MinY, MaxX, MaxY;
    public int Count;

    /// <summary>Lays a batch of <paramref name="capacity"/> edges over scratch of <see cref="ScratchFloats"/> floats and <see cref="ScratchInts"/> ints.</summary>
    public EdgeBatch(Span<int> ids, Span<float> scratch, int capacity)
    {
        int size = capacity + Spare;
        Ids = ids[..size];
        AX = scratch.Slice(0 * size, size);
        AY = scratch.Slice(1 * size, size);
        BX = scratch.Slice(2 * size, size);
        BY = scratch.Slice(3 * size, size);
        MinX = scratch.Slice(4 * size, size);
        MinY = scratch.Slice(5 * size, size);
        MaxX = scratch.Slice(6 * size, size);
        MaxY = scratch.Slice(7 * size, size);
        Count = 0;
    }

    public static int ScratchFloats(int capacity) => 8 * (capacity + Spare);

    public static int ScratchInts(int capacity) => capacity + Spare;

    /// <summary>How many edges a gather may take (the lanes past it are spare).</summary>
    public readonly int Capacity => Ids.Length - Spare;

    /// <summary>
    /// Whether the point lies farther than <paramref name="reach"/> from edge <paramref name="i"/>'s
    /// bounds on some axis, so no point of the edge, however its closest point rounds, comes within that reach.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Beyond(int i, float x, float y, float reach) =>
        x < MinX[i] - reach || x > MaxX[i] + reach || y < MinY[i] - reach || y > MaxY[i] + reach;

    /// <summary>
    /// The first edge from <paramref name="from"/> on that is not <see cref="Beyond"/> <paramref name="skip"/>
    /// and whose closest point lies nearer than <paramref name="r"/> (or at a distance that does not
    /// compare, as the one-edge test takes it), with that closest point; <see cref="Count"/> when there is none.
    /// </summary>
    public readonly int FirstWithin(int from, float x, float y, float r, float skip, out float qx, out float qy)
    {
        int n = Count;
        float rr = r * r;
        if (Vector256.IsHardwareAccelerated)
        {
            for (int i = from; i < n; i += Vector256<float>.Count)
            {
                uint hits = WithinLanes(i, x, y, rr, skip, out var lanesX, out var lanesY) & LanesBelow(n - i);
                if (hits == 0) continue;
                int lane = BitOperations.TrailingZeroCount(hits);
                qx = lanesX.GetElement(lane);
                qy = lanesY.GetElement(lane);
                return i + lane;
            }
            qx = qy = 0f;
            return n;
        }
        for (int i = from; i < n; i++)
        {
            if (Beyond(i, x, y, skip)) continue;
            SolidResolver.ClosestOnSegment(AX[i], AY[i], BX[i], BY[i], x, y, out qx, out qy);
            float dx = x - qx, dy = y - qy;
            if (!(dx * dx + dy * dy >= rr)) return i;
        }
        qx = qy = 0f;
        return n;
    }

    /// <summary>Bits of the low <paramref name="count"/> lanes (all eight from eight on).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint LanesBelow(int count) => count >= 8 ? 0xFFu : (1u << count) - 1u;

    /// <summary><see cref="FirstWithin"/>'s test on the eight edges from <paramref name="i"/>, one bit a lane, with their closest points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    readonly uint WithinLanes(int i, float x, float y, float rr, float skip, out Vector256<float> qx, out Vector256<float> qy)
    {
        var at = (nuint)i;
        var px = Vector256.Create(x);
        var py = Vector256.Create(y);
        var reach = Vector256.Create(skip);
        var beyond = Vector256.LessThan(px, Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(MinX), at) - reach)
            | Vector256.GreaterThan(px, Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(MaxX), at) + reach)
            | Vector256.LessThan(py, Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(MinY), at) - reach)
            | Vector256.GreaterThan(py, Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(MaxY), at) + reach);
        ClosestLanes(at, px, py, out qx, out qy);
        var dx = px - qx;
        var dy = py - qy;
        var far = Vector256.GreaterThanOrEqual(dx * dx + dy * dy, Vector256.Create(rr));
        return Vector256.AndNot(Vector256<float>.AllBitsSet, beyond | far).ExtractMostSignificantBits();
    }

    /// <summary><see cref="SolidResolver.ClosestOnSegment"/> on the eight edges from <paramref name="at"/>, lane by lane the same bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    readonly void ClosestLanes(nuint at, Vector256<float> px, Vector256<float> py, out Vector256<float> qx, out Vector256<float> qy)
    {
        var ax = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(AX), at);
        var ay = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(AY), at);
        var ex = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(BX), at) - ax;
        var ey = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(BY), at) - ay;
        var len2 = ex * ex + ey * ey;
        var along = ((px - ax) * ex + (py - ay) * ey) / len2;
        // The one-edge clamp's instructions in the same operand order: ties and NaN give the same lane.
        var unit = Avx.Min(Vector256.Create(1f), Avx.Max(Vector256<float>.Zero, along));
        var t = Vector256.ConditionalSelect(Vector256.GreaterThan(len2, Vector256<float>.Zero), unit, Vector256<float>.Zero);
        qx = ax + ex * t;
        qy = ay + ey * t;
    }

    /// <summary>
    /// The earliest crossing of the path from (<paramref name="px"/>, <paramref name="py"/>) to
    /// (<paramref name="x"/>, <paramref name="y"/>) with an edge of the batch, the first of equal
    /// earliest ones: its time along the path and its place in the batch.
    /// </summary>
    public readonly bool EarliestCrossing(float px, float py, float x, float y, out float tMin, out int hit)
    {
        tMin = 2f;
        hit = -1;
        float dx = x - px, dy = y - py;
        if (dx == 0f && dy == 0f) return false;
        int n = Count;
        if (Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < n; i += Vector256<float>.Count)
            {
                uint lanes = CrossingLanes(i, px, py, dx, dy, out var ts) & LanesBelow(n - i);
                // Rare: a crossing in a step's path. Taken lane by lane in order, as the one-edge loop does.
                for (; lanes != 0; lanes &= lanes - 1)
                {
                    int lane = BitOperations.TrailingZeroCount(lanes);
                    float t = ts.GetElement(lane);
                    if (t < tMin) { tMin = t; hit = i + lane; }
                }
            }
            return hit >= 0;
        }
        for (int i = 0; i < n; i++)
        {
            float ax = AX[i], ay = AY[i], ex = BX[i] - ax, ey = BY[i] - ay;
            float denom = dx * ey - dy * ex;
            if (denom == 0f) continue;
            float wx = ax - px, wy = ay - py;
            float cross = wx * ey - wy * ex;
            // Behind the start whatever the division rounds to (t <= 0), so most edges cost no division.
            if (denom > 0f ? !(cross > 0f) : !(cross < 0f)) continue;
            float t = cross / denom;
            float u = (wx * dy - wy * dx) / denom;
            if (t <= 0f || t > 1f || u < 0f || u > 1f) continue;
            // Starting exactly on the line and moving away is no crossing.
            float side0 = -wx * ey + wy * ex;
            if (side0 == 0f) continue;
            if (t < tMin) { tMin = t; hit = i; }
        }
        return hit >= 0;
    }

    /// <summary>
    /// <see cref="EarliestCrossing"/>'s test on the eight edges from <paramref name="i"/>, one bit a
    /// lane crossed, with each lane's time along the path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    readonly uint CrossingLanes(int i, float px, float py, float dx, float dy, out Vector256<float> t)
    {
        var at = (nuint)i;
        var ax = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(AX), at);
        var ay = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(AY), at);
        var ex = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(BX), at) - ax;
        var ey = Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(BY), at) - ay;
        var vdx = Vector256.Create(dx);
        var vdy = Vector256.Create(dy);
        var denom = vdx * ey - vdy * ex;
        var wx = ax - Vector256.Create(px);
        var wy = ay - Vector256.Create(py);
        var cross = wx * ey - wy * ex;
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);
        var ahead = Vector256.GreaterThan(denom, zero);
        var front = Vector256.ConditionalSelect(ahead, Vector256.GreaterThan(cross, zero), Vector256.LessThan(cross, zero));
        t = cross / denom;
        var u = (wx * vdy - wy * vdx) / denom;
        var outside = Vector256.LessThanOrEqual(t, zero) | Vector256.GreaterThan(t, one)
            | Vector256.LessThan(u, zero) | Vector256.GreaterThan(u, one);
        var side0 = -wx * ey + wy * ex;
        var none = Vector256.Equals(denom, zero) | Vector256.Equals(side0, zero) | outside;
        return Vector256.AndNot(front, none).ExtractMostSignificantBits();
    }
}
