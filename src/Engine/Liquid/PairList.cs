using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Every particle pair closer than the interaction radius, each pair once, with its kernel weight
/// (1 − r/h) and unit direction from I to J. Rebuilt each substep; its array only ever grows.
/// The densities are summed while pairs are found, which saves a pass over the pairs.
/// </summary>
internal sealed class PairList
{
    public struct Pair
    {
        public int I, J;
        public float W, NX, NY;
    }

    public int Count;
    public Pair[] Items = new Pair[4096];

    /// <summary>
    /// Half-shell search (own cell, right, and the three above) so each pair is met once; sums the
    /// kernel weights squared and cubed into <paramref name="rho"/> and <paramref name="rhoNear"/>.
    /// </summary>
    public void Build(NeighbourGrid grid, float[] x, float[] y, int count, float h, float[] rho, float[] rhoNear)
    {
        Count = 0;
        Array.Clear(rho, 0, count);
        Array.Clear(rhoNear, 0, count);
        if (Items.Length < count * 12) Items = new Pair[Math.Max(count * 12, Items.Length * 2)];
        float h2 = h * h, invH = 1f / h;
        int cols = grid.Cols, rows = grid.Rows;
        ref int start = ref MemoryMarshal.GetArrayDataReference(grid.CellStart);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(y);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(rho);
        ref float rn = ref MemoryMarshal.GetArrayDataReference(rhoNear);
        for (int cy = 0; cy < rows; cy++)
        {
            for (int cx = 0; cx < cols; cx++)
            {
                int cell = cy * cols + cx;
                int a0 = Unsafe.Add(ref start, cell), a1 = Unsafe.Add(ref start, cell + 1);
                if (a0 == a1) continue;
                int right1 = cx + 1 < cols ? Unsafe.Add(ref start, cell + 2) : a1;
                int up0 = 0, up1 = 0;
                if (cy + 1 < rows)
                {
                    int up = cell + cols;
                    up0 = Unsafe.Add(ref start, cx > 0 ? up - 1 : up);
                    up1 = Unsafe.Add(ref start, cx + 1 < cols ? up + 2 : up + 1);
                }
                for (int a = a0; a < a1; a++)
                {
                    float ax = Unsafe.Add(ref xs, a), ay = Unsafe.Add(ref ys, a);
                    // Own cell after a, then the right cell: contiguous in grid order.
                    for (int b = a + 1; b < right1; b++) Test(a, b, ax, ay, ref xs, ref ys, ref rs, ref rn, h2, invH);
                    for (int b = up0; b < up1; b++) Test(a, b, ax, ay, ref xs, ref ys, ref rs, ref rn, h2, invH);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Test(int a, int b, float ax, float ay, ref float xs, ref float ys, ref float rs, ref float rn, float h2, float invH)
    {
        float dx = Unsafe.Add(ref xs, b) - ax, dy = Unsafe.Add(ref ys, b) - ay;
        float d2 = dx * dx + dy * dy;
        if (d2 >= h2) return;
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        float d = MathF.Sqrt(d2);
        ref var p = ref Items[Count++];
        p.I = a;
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
        float w = 1f - d * invH, w2 = w * w, w3 = w2 * w;
        p.W = w;
        Unsafe.Add(ref rs, a) += w2;
        Unsafe.Add(ref rs, b) += w2;
        Unsafe.Add(ref rn, a) += w3;
        Unsafe.Add(ref rn, b) += w3;
    }
}
