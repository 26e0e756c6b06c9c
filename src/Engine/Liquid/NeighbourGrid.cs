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

    /// <summary>Particles per chunk of the sort; any chunking gives the same order, as the sort is stable.</summary>
    const int ChunkSize = 1024;

    const int MaxChunks = 64;

    /// <summary>Below this many particles the keys are made in one chunk per thread, else in chunks of <see cref="ChunkSize"/>.</summary>
    const int ChunkedFrom = 8192;

    // Floats between two threads' minima, so each thread writes a cache line of its own.
    const int BoundsStride = 16;

    // Per thread (0 the caller, then the workers): the smallest x and y it found, when the caller finds the bounds.
    readonly float[] _foundMin = new float[LiquidThreads.ThreadSlots * BoundsStride];
    bool _found;

    uint[] _tmpKeys = [];
    int[] _tmpOrder = [];
    // Per chunk: a byte histogram, then where its particles of each byte go; and its smallest x and y.
    readonly int[] _counts = new int[MaxChunks * 256];
    readonly float[] _chunkMinX = new float[MaxChunks], _chunkMinY = new float[MaxChunks];
    // Per chunk: its largest column and row.
    readonly uint[] _chunkMaxColumn = new uint[MaxChunks], _chunkMaxRow = new uint[MaxChunks];
    // Per cell of the covered box, where its particles go, for a sort in one pass.
    int[] _cellStarts = [];
    readonly Action<int> _boundsChunk, _keyChunk;
    float[] _x = [], _y = [];
    uint[] _srcK = [], _dstK = [];
    int[] _srcO = [], _dstO = [];
    int _chunks, _shift;

    /// <summary>Cell key of each particle in sorted order.</summary>
    public uint[] Keys = [];

    /// <summary><see cref="Order"/>[new] = old index of the particle now at <c>new</c>.</summary>
    public int[] Order = [];

    /// <summary>The inverse of <see cref="Order"/>, once <see cref="FindRanks"/> has made it: <see cref="Rank"/>[old] = where the particle went.</summary>
    public int[] Rank = [];

    public int Count;
    public float OriginX, OriginY, InvCellSize;

    public float CellSize { get; private set; }

    /// <summary>
    /// The next <see cref="Build"/> takes its bounds from <see cref="AddBounds"/>, which the caller's
    /// threads call for the positions they wrote, instead of reading every position again.
    /// </summary>
    public void ExpectBounds()
    {
        Array.Fill(_foundMin, float.MaxValue);
        _found = true;
    }

    /// <summary>Smallest x and y of some of the positions the next build sorts; the liquid's threads may call it at once, each writing a line of its own.</summary>
    public void AddBounds(float minX, float minY)
    {
        int at = LiquidThreads.CurrentThread * BoundsStride;
        _foundMin[at] = MathF.Min(_foundMin[at], minX);
        _foundMin[at + 1] = MathF.Min(_foundMin[at + 1], minY);
    }

    public NeighbourGrid()
    {
        _boundsChunk = BoundsChunk;
        _keyChunk = KeyChunk;
    }

    /// <summary>
    /// Computes keys for <paramref name="count"/> particles and sorts them; positions are not moved.
    /// With <paramref name="keysLater"/> the sorted <see cref="Keys"/> may be left to the caller's blocks
    /// (<see cref="KeysDue"/>, <see cref="SortKeys"/>), which write them where they read the order anyway.
    /// </summary>
    public void Build(float[] x, float[] y, int count, float cellSize, LiquidWorkers workers, bool keysLater = false)
    {
        KeysDue = false;
        Count = count;
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        if (Keys.Length < count)
        {
            int size = Math.Max(count, Keys.Length * 2);
            Keys = new uint[size]; Order = new int[size]; _tmpKeys = new uint[size]; _tmpOrder = new int[size];
        }
        _x = x; _y = y;
        // Below the chunked size, one chunk per thread: thread t's chunk is the run of particles it wrote last,
        // still in its core's cache.
        _chunks = count < ChunkedFrom ? Math.Min(workers.Threads, MaxChunks) : Math.Clamp(count / ChunkSize, 1, MaxChunks);
        // Min is exact, so the chunks' or threads' minima combine to the very value one pass would give.
        float minX = float.MaxValue, minY = float.MaxValue;
        if (_found)
        {
            for (int t = 0; t < _foundMin.Length; t += BoundsStride)
            {
                minX = MathF.Min(minX, _foundMin[t]);
                minY = MathF.Min(minY, _foundMin[t + 1]);
            }
            _found = false;
        }
        else
        {
            workers.Each(_chunks, _boundsChunk);
            for (int c = 0; c < _chunks; c++)
            {
                minX = MathF.Min(minX, _chunkMinX[c]);
                minY = MathF.Min(minY, _chunkMinY[c]);
            }
        }
        if (count == 0) minX = minY = 0f;
        // One empty column and row before the first, so "one to the left or below" never wraps.
        OriginX = minX - cellSize;
        OriginY = minY - cellSize;
        _srcK = _tmpKeys; _dstK = Keys; _srcO = _tmpOrder; _dstO = Order;
        _shift = 0;
        workers.Each(_chunks, _keyChunk);
        if (SortByCell(count, keysLater))
        {
            _x = _y = [];
            return;
        }
        for (int shift = 0; shift < 32; shift += 8)
        {
            _shift = shift;
            // The counting and scattering passes stay on this thread: spread over threads, their writes
            // land in short runs that share cache lines across threads, and cost more than they save.
            if (shift > 0 || _chunks == 1)
                for (int c = 0; c < _chunks; c++) CountChunk(c);
            if (!Offsets(count)) continue;
            for (int c = 0; c < _chunks; c++) ScatterChunk(c);
            (_srcK, _dstK) = (_dstK, _srcK);
            (_srcO, _dstO) = (_dstO, _srcO);
        }
        if (_srcK != Keys)
        {
            Array.Copy(_srcK, Keys, count);
            Array.Copy(_srcO, Order, count);
        }
        _x = _y = [];
    }

    int ChunkStart(int c) => (int)((long)Count * c / _chunks);

    void BoundsChunk(int c)
    {
        float minX = float.MaxValue, minY = float.MaxValue;
        var x = _x;
        var y = _y;
        for (int i = ChunkStart(c), end = ChunkStart(c + 1); i < end; i++)
        {
            minX = MathF.Min(minX, x[i]);
            minY = MathF.Min(minY, y[i]);
        }
        _chunkMinX[c] = minX;
        _chunkMinY[c] = minY;
    }

    /// <summary>
    /// Keys of a chunk, and its histogram of their lowest byte when there are several chunks (one chunk
    /// is most often sorted by its cells, which needs no histogram, else counted with the other bytes).
    /// </summary>
    void KeyChunk(int c)
    {
        var counts = _counts.AsSpan(c * 256, 256);
        counts.Clear();
        bool histogram = _chunks > 1;
        var keys = _srcK;
        var order = _srcO;
        float[] x = _x, y = _y;
        float ox = OriginX, oy = OriginY, inv = InvCellSize;
        uint maxColumn = 0, maxRow = 0;
        for (int i = ChunkStart(c), end = ChunkStart(c + 1); i < end; i++)
        {
            int column = Cell(x[i], ox, inv), row = Cell(y[i], oy, inv);
            uint k = Key(column, row);
            keys[i] = k;
            order[i] = i;
            if (histogram) counts[(int)k & 0xFF]++;
            maxColumn = Math.Max(maxColumn, (uint)column);
            maxRow = Math.Max(maxRow, (uint)row);
        }
        _chunkMaxColumn[c] = maxColumn;
        _chunkMaxRow[c] = maxRow;
    }

    /// <summary>
    /// When the particles' cells fit a box of not many more cells than particles (a pool, not a spray),
    /// one counting pass over the box's cells instead of the byte passes, on this thread whatever the
    /// chunks that made the keys: a stable sort by key gives one order whichever way it is done. False
    /// when the byte passes are to do it.
    /// </summary>
    bool SortByCell(int count, bool keysLater)
    {
        if (count == 0) return false;
        uint maxColumn = 0, maxRow = 0;
        for (int c = 0; c < _chunks; c++)
        {
            maxColumn = Math.Max(maxColumn, _chunkMaxColumn[c]);
            maxRow = Math.Max(maxRow, _chunkMaxRow[c]);
        }
        long rows = maxRow + 1L, cells = (maxColumn + 1L) * rows;
        if (cells > 2L * count + 4096) return false;
        if (_cellStarts.Length < cells + 1) _cellStarts = new int[Math.Max(cells + 1, _cellStarts.Length * 2L)];
        var starts = _cellStarts.AsSpan(0, (int)cells + 1);
        starts.Clear();
        uint[] keys = _srcK, sorted = Keys;
        int[] order = Order;
        int span = (int)rows;
        for (int i = 0; i < count; i++) starts[Cell(keys[i], span) + 1]++;
        for (int b = 1; b < starts.Length; b++) starts[b] += starts[b - 1];
        if (keysLater)
        {
            // The keys stay where they are until the caller's blocks copy them into order.
            for (int i = 0; i < count; i++)
            {
                int to = starts[Cell(keys[i], span)]++;
                order[to] = i;
            }
            KeysDue = true;
            return true;
        }
        for (int i = 0; i < count; i++)
        {
            uint k = keys[i];
            int to = starts[Cell(k, span)]++;
            sorted[to] = k;
            order[to] = i;
        }
        return true;
    }

    /// <summary><see cref="Rank"/> for the last build.</summary>
    public void FindRanks()
    {
        if (Rank.Length < Count) Rank = new int[Keys.Length];
        int[] order = Order, rank = Rank;
        for (int k = 0; k < Count; k++) rank[order[k]] = k;
    }

    /// <summary>The last build left the sorted keys to the caller: every place must go through <see cref="SortKeys"/> before they are read.</summary>
    public bool KeysDue { get; private set; }

    /// <summary>Sorted keys [from, to), when <see cref="KeysDue"/>.</summary>
    public void SortKeys(int from, int to)
    {
        uint[] keys = _srcK, sorted = Keys;
        int[] order = Order;
        for (int k = from; k < to; k++) sorted[k] = keys[order[k]];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Cell(uint key, int rows) => (int)(key >> 16) * rows + (int)(key & 0xFFFF);

    void CountChunk(int c)
    {
        var counts = _counts.AsSpan(c * 256, 256);
        counts.Clear();
        var keys = _srcK;
        int shift = _shift;
        for (int i = ChunkStart(c), end = ChunkStart(c + 1); i < end; i++) counts[(int)(keys[i] >> shift) & 0xFF]++;
    }

    /// <summary>
    /// Turns the chunks' histograms into where each chunk's keys of each byte go: byte by byte, chunk
    /// by chunk, which is where one stable pass would put them. False when every key has the same byte.
    /// </summary>
    bool Offsets(int count)
    {
        if (count == 0) return false;
        int first = (int)(_srcK[0] >> _shift) & 0xFF, same = 0;
        for (int c = 0; c < _chunks; c++) same += _counts[c * 256 + first];
        if (same == count) return false;
        int sum = 0;
        for (int b = 0; b < 256; b++)
            for (int c = 0; c < _chunks; c++)
            {
                ref int slot = ref _counts[c * 256 + b];
                int n = slot;
                slot = sum;
                sum += n;
            }
        return true;
    }

    void ScatterChunk(int c)
    {
        var at = _counts.AsSpan(c * 256, 256);
        uint[] srcK = _srcK, dstK = _dstK;
        int[] srcO = _srcO, dstO = _dstO;
        int shift = _shift;
        for (int i = ChunkStart(c), end = ChunkStart(c + 1); i < end; i++)
        {
            uint k = srcK[i];
            int to = at[(int)(k >> shift) & 0xFF]++;
            dstK[to] = k;
            dstO[to] = srcO[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Key(int column, int row) => ((uint)column << 16) | (uint)row;

    public int Column(float x) => Cell(x, OriginX, InvCellSize);

    public int Row(float y) => Cell(y, OriginY, InvCellSize);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Cell(float v, float origin, float inv) => Math.Clamp((int)MathF.Floor((v - origin) * inv), 1, MaxCoord);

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
