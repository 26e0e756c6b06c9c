using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// One stripe's viscosity, pair by pair in pair order: each pair damps the approach of its two
/// particles and sees the damping of the pairs before it at once. The particle whose pairs are being
/// worked keeps its velocity in the chain and writes it back when its run ends. Several chains of
/// stripes that share no particle can be stepped in turn, giving the core independent work to
/// overlap with the same bits as one stripe after the other.
/// </summary>
internal ref struct ViscosityChain
{
    readonly ref PairList.Pair _pairs;
    // The next pair to damp, and the end of the current particle's run of pairs.
    ref PairList.Pair _at, _runEnd;
    readonly int _last;
    // Every particle of the stripe's pairs is ordinary, so no pair needs its weights tested.
    readonly bool _plain;
    int _i;
    float _wi, _vxi, _vyi;

    /// <summary>Whether the chain has a pair left to damp.</summary>
    public bool More;

    public ViscosityChain(PairList pairs, int stripe, bool plain, ref float inv, ref float vx, ref float vy)
    {
        _plain = plain;
        _pairs = ref MemoryMarshal.GetArrayDataReference(pairs.Items[stripe]);
        _at = ref _pairs;
        _runEnd = ref _pairs;
        _i = pairs.StripeStart[stripe] - 1;
        _last = pairs.StripeStart[stripe + 1];
        More = TakeUpNext(pairs.First, pairs.End, ref inv, ref vx, ref vy);
    }

    /// <summary>Damps the next pair; the chain moves on to the next particle once this one's pairs are done.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Step(int[] first, int[] end, ref float inv, ref float vx, ref float vy, in DampTerms c)
    {
        Damp(ref _at, _plain, _wi, ref _vxi, ref _vyi, ref inv, ref vx, ref vy, c);
        _at = ref Unsafe.Add(ref _at, 1);
        if (!Unsafe.AreSame(ref _at, ref _runEnd)) return;
        Unsafe.Add(ref vx, _i) = _vxi;
        Unsafe.Add(ref vy, _i) = _vyi;
        More = TakeUpNext(first, end, ref inv, ref vx, ref vy);
    }

    /// <summary>The particle after the current one with pairs, its velocity and weight taken up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool TakeUpNext(int[] first, int[] end, ref float inv, ref float vx, ref float vy)
    {
        while (++_i < _last)
        {
            int p = first[_i], e = end[_i];
            if (p == e) continue;
            _at = ref Unsafe.Add(ref _pairs, p);
            _runEnd = ref Unsafe.Add(ref _pairs, e);
            _wi = Unsafe.Add(ref inv, _i);
            _vxi = Unsafe.Add(ref vx, _i);
            _vyi = Unsafe.Add(ref vy, _i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Damps approaching neighbours (linear and quadratic terms); separating pairs are left alone,
    /// so splashes fly, unless they are creeping apart at rest: damping that too lets a deep pool
    /// come to rest instead of trembling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Damp(ref PairList.Pair q, bool plain, float wi, ref float vxi, ref float vyi, ref float inv, ref float vx, ref float vy, in DampTerms c)
    {
        int j = q.J;
        float nx = q.NX, ny = q.NY;
        ref float vxj = ref Unsafe.Add(ref vx, j), vyj = ref Unsafe.Add(ref vy, j);
        float u = (vxi - vxj) * nx + (vyi - vyj) * ny;
        if (plain || (wi == 1f && Unsafe.Add(ref inv, j) == 1f))
        {
            // Two ordinary particles, the common case, without branches: whether a pair
            // approaches is a coin toss in still water, and the mispredictions cost more than
            // the damping. Multiplies by the weights of one are dropped and the half folded
            // into the direction (exact: halving never rounds at these magnitudes), so the
            // bits are those of the general path below; a pair left alone adds +0 to i and
            // -0 to j, which leave every velocity as it was, signed zeros included.
            var vu = Vector128.CreateScalarUnsafe(u);
            var approach = Vector128.GreaterThan(vu, Vector128<float>.Zero);
            var alone = Vector128.LessThan(vu, c.Alone);
            var m = Vector128.ConditionalSelect(approach, Vector128.CreateScalarUnsafe(Min(q.W * (c.Sigma * u + c.Beta * u * u), u)),
                Vector128.CreateScalarUnsafe(Max(q.W * c.Sigma * u, u)));
            var hx = m * Vector128.CreateScalarUnsafe(nx * 0.5f);
            var hy = m * Vector128.CreateScalarUnsafe(ny * 0.5f);
            vxi -= Vector128.AndNot(hx, alone).ToScalar();
            vyi -= Vector128.AndNot(hy, alone).ToScalar();
            vxj += Vector128.ConditionalSelect(alone, c.NegativeZero, hx).ToScalar();
            vyj += Vector128.ConditionalSelect(alone, c.NegativeZero, hy).ToScalar();
            return;
        }
        if (u <= 0f && u < -c.Calm) return;
        float wj = Unsafe.Add(ref inv, j);
        float sum = wi + wj;
        if (sum == 0f) return;
        float impulse = LiquidSolver.Share(u > 0f ? MathF.Min(q.W * (c.Sigma * u + c.Beta * u * u), u) : MathF.Max(q.W * c.Sigma * u, u), sum);
        float ix = impulse * nx, iy = impulse * ny;
        vxi -= ix * wi; vyi -= iy * wi;
        vxj += ix * wj; vyj += iy * wj;
    }

    // One instruction each where there is one. They differ from MathF's only for NaNs and for
    // zeros of opposite signs, and finite velocities give neither: Min gets a >= +0 and b > 0,
    // Max gets a = (W * sigma) * b with b <= 0, a zero of b's sign when b is a zero.
    static float Min(float a, float b) =>
        Sse.IsSupported ? Sse.MinScalar(Vector128.CreateScalarUnsafe(a), Vector128.CreateScalarUnsafe(b)).ToScalar() : MathF.Min(a, b);

    static float Max(float a, float b) =>
        Sse.IsSupported ? Sse.MaxScalar(Vector128.CreateScalarUnsafe(a), Vector128.CreateScalarUnsafe(b)).ToScalar() : MathF.Max(a, b);
}
