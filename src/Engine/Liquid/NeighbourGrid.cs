using System.Runtime.CompilerServices;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Uniform grid over the particles without a dense cell array: each particle gets a cell key
/// (column in the high half, row in the low half) and a stable radix sort puts the particles in
/// key order, so one column is one contiguous run and a cell's neighbours are found by walking
/// pointers forward. A particle far from the rest costs nothing but its own key, however far it is.
/// </summary>
internal sealed class NeighbourGrid
{
    /// <summary>Largest column or row; keeps both halves of a key in 16 bits, with room for ±1.</summary>
    const int MaxCoord = 0xFFFE;

    uint[] _tmpKeys = [];
    int[] _tmpOrder = [];
    readonly int[] _counts = new int[256];

    /// <summary>Cell key of each particle in sorted order.</summary>
    public uint[] Keys = [];

    /// <summary><see cref="Order"/>[new] = old index of the particle now at <c>new</c>.</summary>
    public int[] Order = [];

    public int Count;
    public float OriginX, OriginY, InvCellSize;

    public float CellSize { get; private set; }

    /// <summary>Computes keys for <paramref name="count"/> particles and sorts them; positions are not moved.</summary>
    public void Build(float[] x, float[] y, int count, float cellSize)
    {
        Count = count;
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        if (Keys.Length < count)
        {
            int size = Math.Max(count, Keys.Length * 2);
            Keys = new uint[size]; Order = new int[size]; _tmpKeys = new uint[size]; _tmpOrder = new int[size];
        }
        float minX = float.MaxValue, minY = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, x[i]);
            minY = MathF.Min(minY, y[i]);
        }
        if (count == 0) minX = minY = 0f;
        // One empty column and row before the first, so "one to the left or below" never wraps.
        OriginX = minX - cellSize;
        OriginY = minY - cellSize;
        for (int i = 0; i < count; i++)
        {
            _tmpKeys[i] = Key(Column(x[i]), Row(y[i]));
            _tmpOrder[i] = i;
        }
        uint[] srcK = _tmpKeys, dstK = Keys;
        int[] srcO = _tmpOrder, dstO = Order;
        for (int shift = 0; shift < 32; shift += 8)
        {
            if (!RadixPass(srcK, srcO, dstK, dstO, count, shift)) continue;
            (srcK, dstK) = (dstK, srcK);
            (srcO, dstO) = (dstO, srcO);
        }
        if (srcK != Keys)
        {
            Array.Copy(srcK, Keys, count);
            Array.Copy(srcO, Order, count);
        }
    }

    /// <summary>One stable counting pass on a byte of the key; skipped (false) when every key has the same byte.</summary>
    bool RadixPass(uint[] srcK, int[] srcO, uint[] dstK, int[] dstO, int count, int shift)
    {
        var counts = _counts.AsSpan();
        counts.Clear();
        for (int i = 0; i < count; i++) counts[(int)(srcK[i] >> shift) & 0xFF]++;
        if (count == 0 || counts[(int)(srcK[0] >> shift) & 0xFF] == count) return false;
        int sum = 0;
        for (int b = 0; b < 256; b++) { int c = counts[b]; counts[b] = sum; sum += c; }
        for (int i = 0; i < count; i++)
        {
            uint k = srcK[i];
            int at = counts[(int)(k >> shift) & 0xFF]++;
            dstK[at] = k;
            dstO[at] = srcO[i];
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Key(int column, int row) => ((uint)column << 16) | (uint)row;

    public int Column(float x) => Math.Clamp((int)MathF.Floor((x - OriginX) * InvCellSize), 1, MaxCoord);

    public int Row(float y) => Math.Clamp((int)MathF.Floor((y - OriginY) * InvCellSize), 1, MaxCoord);

    /// <summary>First sorted index whose key is at least <paramref name="key"/>.</summary>
    public int LowerBound(uint key)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Cell columns and rows covering a box; particles of one column and rows r0..r1 are one run.</summary>
    public void CellRange(float minX, float minY, float maxX, float maxY, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Column(minX); r0 = Row(minY);
        c1 = Column(maxX); r1 = Row(maxY);
    }

    /// <summary>The run of particles in one column between two rows (inclusive).</summary>
    public void ColumnRun(int column, int r0, int r1, out int first, out int last)
    {
        first = LowerBound(Key(column, r0));
        last = LowerBound(Key(column, r1 + 1));
    }
}
