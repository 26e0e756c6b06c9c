using Corvalune.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using BitOperations = System.Numerics.BitOperations;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// The edges of every static chain and edge fixture (terrain, rock, walls) in world space, binned
/// into a uniform grid. Terrain rebuilds replace fixtures; each step only the fixtures that appeared,
/// vanished, moved or were disabled are re-binned, so digging costs in proportion to the change.
/// Queries read a flat copy of the bins (cell starts and ids, with each edge's bounds), rebuilt only
/// in steps where the geometry changed: lookups run every substep for every particle.
/// </summary>
internal sealed class StaticSegments
{
    public const float CellSize = 0.5f;
    // A power of two, so multiplying by it gives the very cells dividing by the size would.
    const float InvCellSize = 1f / CellSize;
    const float Margin = 4f;

    sealed class Entry
    {
        public int[] Ids = [];
        public Vector2 Position;
        public float Rotation;
        public int Seen;
    }

    readonly Dictionary<Fixture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Fixture> _stale = new();
    readonly List<Fixture> _added = new();
    readonly Stack<int> _freeIds = new();
    int _stamp;
    int _idCount;

    public float[] AX = [], AY = [], BX = [], BY = [];
    public Collider2D?[] Owner = [];
    bool[] _used = [];

    public float OriginX, OriginY;
    public int Cols, Rows;
    List<int>[] _cells = [];
    bool _flatDirty;
    int[] _cellStart = [0];
    // Per cell: whether it or any of the eight around it holds an edge.
    bool[] _near = [], _nearRow = [];
    int[] _cellIds = [];
    float[] _minX = [], _minY = [], _maxX = [], _maxY = [];
    // First column and row of the cells each edge is binned in.
    int[] _binC0 = [], _binR0 = [];
    // The same, and each edge's ends, per entry of the cell lists.
    float[] _slotMinX = [], _slotMinY = [], _slotMaxX = [], _slotMaxY = [];
    float[] _slotAX = [], _slotAY = [], _slotBX = [], _slotBY = [];
    int[] _slotC0 = [], _slotR0 = [];

    /// <summary>Bumped whenever the geometry changed (tests and diagnostics).</summary>
    public int Version { get; private set; }

    public int SegmentCount => _idCount - _freeIds.Count;

    public void Refresh(World world)
    {
        _stamp++;
        _added.Clear();
        var bodies = world.BodyList;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (body.BodyType != BodyType.Static || !body.Enabled) continue;
            var fixtures = body.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.IsSensor || fixture.Shape is not (ChainShape or EdgeShape)) continue;
                if (_entries.TryGetValue(fixture, out var e))
                {
                    if (e.Position == body.Position && e.Rotation == body.Rotation) { e.Seen = _stamp; continue; }
                    Remove(fixture, e);
                }
                _added.Add(fixture);
            }
        }
        _stale.Clear();
        foreach (var pair in _entries)
            if (pair.Value.Seen != _stamp) _stale.Add(pair.Key);
        foreach (var fixture in _stale) Remove(fixture, _entries[fixture]);
        if (_added.Count > 0)
        {
            foreach (var fixture in _added) Add(fixture);
            Version++;
        }
        if (_flatDirty) Flatten();
    }

    void Flatten()
    {
        _flatDirty = false;
        int cells = _cells.Length;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        int total = 0;
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c] = total;
            total += _cells[c]?.Count ?? 0;
        }
        _cellStart[cells] = total;
        // Eight spare entries at the end (here and in the copies below) let a query read eight at a time anywhere.
        int padded = total + Vector256<int>.Count;
        if (_cellIds.Length < padded) _cellIds = new int[Math.Max(padded, _cellIds.Length * 2)];
        for (int c = 0; c < cells; c++)
            _cells[c]?.CopyTo(_cellIds, _cellStart[c]);
        MarkNear(cells);
        if (_minX.Length < _idCount)
        {
            int size = AX.Length;
            _minX = new float[size]; _minY = new float[size]; _maxX = new float[size]; _maxY = new float[size];
            _binC0 = new int[size]; _binR0 = new int[size];
        }
        for (int id = 0; id < _idCount; id++)
        {
            _minX[id] = MathF.Min(AX[id], BX[id]); _maxX[id] = MathF.Max(AX[id], BX[id]);
            _minY[id] = MathF.Min(AY[id], BY[id]); _maxY[id] = MathF.Max(AY[id], BY[id]);
            CellRange(_minX[id], _minY[id], _maxX[id], _maxY[id], out _binC0[id], out _binR0[id], out _, out _);
        }
        // Each list entry's bounds and first cell beside it, so a query reads them in order.
        if (_slotMinX.Length < padded)
        {
            int size = Math.Max(padded, _slotMinX.Length * 2);
            _slotMinX = new float[size]; _slotMinY = new float[size]; _slotMaxX = new float[size]; _slotMaxY = new float[size];
            _slotAX = new float[size]; _slotAY = new float[size]; _slotBX = new float[size]; _slotBY = new float[size];
            _slotC0 = new int[size]; _slotR0 = new int[size];
        }
        for (int i = 0; i < total; i++)
        {
            int id = _cellIds[i];
            _slotMinX[i] = _minX[id]; _slotMinY[i] = _minY[id]; _slotMaxX[i] = _maxX[id]; _slotMaxY[i] = _maxY[id];
            _slotAX[i] = AX[id]; _slotAY[i] = AY[id]; _slotBX[i] = BX[id]; _slotBY[i] = BY[id];
            _slotC0[i] = _binC0[id]; _slotR0[i] = _binR0[id];
        }
    }

    /// <summary>Which cells have an edge in them or in one of the eight around: along the rows, then down the columns.</summary>
    void MarkNear(int cells)
    {
        if (_near.Length < cells) { _near = new bool[cells]; _nearRow = new bool[cells]; }
        for (int row = 0; row < Rows; row++)
        {
            int at = row * Cols;
            for (int column = 0; column < Cols; column++)
            {
                bool near = false;
                for (int c = Math.Max(0, column - 1); c <= Math.Min(Cols - 1, column + 1); c++)
                    near |= _cellStart[at + c + 1] > _cellStart[at + c];
                _nearRow[at + column] = near;
            }
        }
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Cols; column++)
            {
                bool near = false;
                for (int r = Math.Max(0, row - 1); r <= Math.Min(Rows - 1, row + 1); r++)
                    near |= _nearRow[r * Cols + column];
                _near[row * Cols + column] = near;
            }
    }

    void Add(Fixture fixture)
    {
        var body = fixture.Body;
        var xf = body.GetTransform();
        var owner = fixture.Tag as Collider2D;
        var e = new Entry { Position = body.Position, Rotation = body.Rotation, Seen = _stamp };
        if (fixture.Shape is EdgeShape edge)
        {
            e.Ids = [NewSegment(Transform.Multiply(edge.Vertex1, ref xf), Transform.Multiply(edge.Vertex2, ref xf), owner)];
        }
        else
        {
            var chain = (ChainShape)fixture.Shape;
            var v = chain.Vertices;
            int n = chain.ChildCount;
            e.Ids = new int[n];
            for (int i = 0; i < n; i++)
                e.Ids[i] = NewSegment(Transform.Multiply(v[i], ref xf), Transform.Multiply(v[(i + 1) % v.Count], ref xf), owner);
        }
        _entries[fixture] = e;
    }

    void Remove(Fixture fixture, Entry e)
    {
        foreach (var id in e.Ids)
        {
            Bin(id, insert: false);
            _used[id] = false;
            Owner[id] = null;
            _freeIds.Push(id);
        }
        _entries.Remove(fixture);
        Version++;
    }

    int NewSegment(Vector2 a, Vector2 b, Collider2D? owner)
    {
        int id;
        if (_freeIds.Count > 0) id = _freeIds.Pop();
        else
        {
            if (_idCount == AX.Length)
            {
                int size = Math.Max(1024, _idCount * 2);
                Array.Resize(ref AX, size);
                Array.Resize(ref AY, size);
                Array.Resize(ref BX, size);
                Array.Resize(ref BY, size);
                Array.Resize(ref Owner, size);
                Array.Resize(ref _used, size);
            }
            id = _idCount++;
        }
        AX[id] = a.X; AY[id] = a.Y; BX[id] = b.X; BY[id] = b.Y;
        Owner[id] = owner;
        EnsureCovers(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        _used[id] = true;
        Bin(id, insert: true);
        return id;
    }

    /// <summary>Grows the grid (re-binning everything) when geometry lands outside it.</summary>
    void EnsureCovers(float minX, float minY, float maxX, float maxY)
    {
        if (Cols > 0 && minX >= OriginX && minY >= OriginY && maxX < OriginX + Cols * CellSize && maxY < OriginY + Rows * CellSize) return;
        if (!float.IsFinite(minX + minY + maxX + maxY)) return;
        float x0 = Cols > 0 ? MathF.Min(OriginX, minX - Margin) : minX - Margin;
        float y0 = Cols > 0 ? MathF.Min(OriginY, minY - Margin) : minY - Margin;
        float x1 = Cols > 0 ? MathF.Max(OriginX + Cols * CellSize, maxX + Margin) : maxX + Margin;
        float y1 = Cols > 0 ? MathF.Max(OriginY + Rows * CellSize, maxY + Margin) : maxY + Margin;
        OriginX = x0;
        OriginY = y0;
        Cols = Math.Clamp((int)MathF.Ceiling((x1 - x0) / CellSize), 1, 4096);
        Rows = Math.Clamp((int)MathF.Ceiling((y1 - y0) / CellSize), 1, 4096);
        _cells = new List<int>[Cols * Rows];
        _flatDirty = true;
        for (int id = 0; id < _idCount; id++)
            if (_used[id]) Bin(id, insert: true);
    }

    void Bin(int id, bool insert)
    {
        _flatDirty = true;
        CellRange(MathF.Min(AX[id], BX[id]), MathF.Min(AY[id], BY[id]), MathF.Max(AX[id], BX[id]), MathF.Max(AY[id], BY[id]),
            out int c0, out int r0, out int c1, out int r1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                ref var list = ref _cells[r * Cols + c];
                if (insert) (list ??= new List<int>(4)).Add(id);
                else list?.Remove(id);
            }
    }

    /// <summary>
    /// True when no cell the box covers holds an edge, so <see cref="Gather"/> would find none; a
    /// box up to 0.9 cells wide needs one look at its middle cell, which knows its neighbours. False
    /// means only that the box must be gathered.
    /// </summary>
    public bool Clear(float minX, float minY, float maxX, float maxY)
    {
        // Below a cell's width (with room for rounding) the box's cells lie within one of the middle one.
        if (Cols == 0) return true;
        if (!(maxX - minX <= 0.9f * CellSize && maxY - minY <= 0.9f * CellSize)) return false;
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        int column = Math.Clamp((int)MathF.Floor((cx - OriginX) * InvCellSize), 0, Cols - 1);
        int row = Math.Clamp((int)MathF.Floor((cy - OriginY) * InvCellSize), 0, Rows - 1);
        return !_near[row * Cols + column];
    }

    /// <summary>
    /// <see cref="Clear"/>'s one look at the middle cell for eight boxes at once, one bit a box found
    /// clear by it; a box too wide for that look is left to <see cref="Clear"/>. The boxes' sides must
    /// be finite and within a million units (there the cells are those the one-box look finds).
    /// </summary>
    public uint ClearLanes(Vector256<float> minX, Vector256<float> minY, Vector256<float> maxX, Vector256<float> maxY)
    {
        if (Cols == 0) return 0xFFu;
        var most = Vector256.Create(0.9f * CellSize);
        uint small = (Vector256.LessThanOrEqual(maxX - minX, most) & Vector256.LessThanOrEqual(maxY - minY, most)).ExtractMostSignificantBits();
        if (small == 0) return 0;
        var half = Vector256.Create(0.5f);
        var inv = Vector256.Create(InvCellSize);
        var column = Vector256.ConvertToInt32(Vector256.Floor(((minX + maxX) * half - Vector256.Create(OriginX)) * inv));
        var row = Vector256.ConvertToInt32(Vector256.Floor(((minY + maxY) * half - Vector256.Create(OriginY)) * inv));
        column = Vector256.Min(Vector256.Max(column, Vector256<int>.Zero), Vector256.Create(Cols - 1));
        row = Vector256.Min(Vector256.Max(row, Vector256<int>.Zero), Vector256.Create(Rows - 1));
        var cell = row * Vector256.Create(Cols) + column;
        bool[] near = _near;
        uint clear = 0;
        for (int lane = 0; lane < Vector256<int>.Count; lane++)
            clear |= (near[cell.GetElement(lane)] ? 0u : 1u) << lane;
        return clear & small;
    }

    /// <summary>
    /// Distinct segments whose bounds touch the box, with their ends and bounds, up to the batch's
    /// capacity, in the order the box's cells list them; how many.
    /// </summary>
    public int Gather(ref EdgeBatch batch, float minX, float minY, float maxX, float maxY)
    {
        CellRange(minX, minY, maxX, maxY, out int c0, out int r0, out int c1, out int r1);
        int n = 0, capacity = batch.Capacity;
        var start = _cellStart;
        for (int row = r0; row <= r1; row++)
        {
            int cell = row * Cols;
            for (int column = c0; column <= c1; column++)
            {
                int i = start[cell + column], end = start[cell + column + 1];
                if (Avx512F.VL.IsSupported)
                {
                    for (; i < end && n + Vector256<int>.Count <= capacity; i += Vector256<int>.Count)
                        n += Take8(ref batch, n, i, end, row, column, r0, c0, minX, minY, maxX, maxY);
                }
                for (; i < end; i++)
                {
                    // Without branches: which edges fall in the box follows no pattern a predictor could learn.
                    bool inside = !(_slotMaxX[i] < minX) & !(_slotMinX[i] > maxX) & !(_slotMaxY[i] < minY) & !(_slotMinY[i] > maxY);
                    // An edge's cells are a rectangle: it is taken in the first of them inside the box, and only there.
                    bool first = ((row == r0) | (_slotR0[i] == row)) & ((column == c0) | (_slotC0[i] == column));
                    bool take = inside & first;
                    if (n == capacity)
                    {
                        if (take) return batch.Count = n;
                        continue;
                    }
                    batch.Ids[n] = _cellIds[i];
                    batch.AX[n] = _slotAX[i]; batch.AY[n] = _slotAY[i]; batch.BX[n] = _slotBX[i]; batch.BY[n] = _slotBY[i];
                    batch.MinX[n] = _slotMinX[i]; batch.MinY[n] = _slotMinY[i]; batch.MaxX[n] = _slotMaxX[i]; batch.MaxY[n] = _slotMaxY[i];
                    n += take ? 1 : 0;
                }
            }
        }
        return batch.Count = n;
    }

    /// <summary>
    /// The one-by-one test of <see cref="Gather"/> on eight entries of a cell's list at once (entries
    /// past the cell's end masked off), the edges taken packed in list order; how many were taken.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Take8(ref EdgeBatch batch, int n, int i, int end, int row, int column, int r0, int c0, float minX, float minY, float maxX, float maxY)
    {
        var at = (nuint)i;
        var loX = Vector256.LoadUnsafe(ref _slotMinX[0], at);
        var loY = Vector256.LoadUnsafe(ref _slotMinY[0], at);
        var hiX = Vector256.LoadUnsafe(ref _slotMaxX[0], at);
        var hiY = Vector256.LoadUnsafe(ref _slotMaxY[0], at);
        var outside = Vector256.LessThan(hiX, Vector256.Create(minX)) | Vector256.GreaterThan(loX, Vector256.Create(maxX))
            | Vector256.LessThan(hiY, Vector256.Create(minY)) | Vector256.GreaterThan(loY, Vector256.Create(maxY));
        var firstRow = row == r0 ? Vector256<int>.AllBitsSet : Vector256.Equals(Vector256.LoadUnsafe(ref _slotR0[0], at), Vector256.Create(row));
        var firstColumn = column == c0 ? Vector256<int>.AllBitsSet : Vector256.Equals(Vector256.LoadUnsafe(ref _slotC0[0], at), Vector256.Create(column));
        var inList = Vector256.LessThan(Vector256.Create(i) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), Vector256.Create(end));
        var take = Vector256.AndNot(firstRow & firstColumn & inList, outside.AsInt32());
        uint taken = take.ExtractMostSignificantBits();
        if (taken == 0) return 0;
        var to = (nuint)n;
        var lanes = take.AsSingle();
        Avx512F.VL.Compress(Vector256<int>.Zero, take, Vector256.LoadUnsafe(ref _cellIds[0], at)).StoreUnsafe(ref MemoryMarshal.GetReference(batch.Ids), to);
        Pack(lanes, Vector256.LoadUnsafe(ref _slotAX[0], at), batch.AX, to);
        Pack(lanes, Vector256.LoadUnsafe(ref _slotAY[0], at), batch.AY, to);
        Pack(lanes, Vector256.LoadUnsafe(ref _slotBX[0], at), batch.BX, to);
        Pack(lanes, Vector256.LoadUnsafe(ref _slotBY[0], at), batch.BY, to);
        Pack(lanes, loX, batch.MinX, to);
        Pack(lanes, loY, batch.MinY, to);
        Pack(lanes, hiX, batch.MaxX, to);
        Pack(lanes, hiY, batch.MaxY, to);
        return BitOperations.PopCount(taken);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Pack(Vector256<float> lanes, Vector256<float> values, Span<float> to, nuint at) =>
        Avx512F.VL.Compress(Vector256<float>.Zero, lanes, values).StoreUnsafe(ref MemoryMarshal.GetReference(to), at);

    /// <summary>
    /// A reach a little beyond <paramref name="distance"/> around (<paramref name="x"/>, <paramref name="y"/>),
    /// wide enough that the rounding of a closest point there can never bring it within the distance.
    /// </summary>
    public static float SafeReach(float distance, float x, float y) => distance + 0.01f + (MathF.Abs(x) + MathF.Abs(y)) * 1e-5f;

    /// <summary>Grid cells covering a box, clamped to the grid; empty (c0 &gt; c1) when there is no grid.</summary>
    public void CellRange(float minX, float minY, float maxX, float maxY, out int c0, out int r0, out int c1, out int r1)
    {
        if (Cols == 0) { c0 = r0 = 0; c1 = r1 = -1; return; }
        c0 = Math.Clamp((int)MathF.Floor((minX - OriginX) * InvCellSize), 0, Cols - 1);
        r0 = Math.Clamp((int)MathF.Floor((minY - OriginY) * InvCellSize), 0, Rows - 1);
        c1 = Math.Clamp((int)MathF.Floor((maxX - OriginX) * InvCellSize), 0, Cols - 1);
        r1 = Math.Clamp((int)MathF.Floor((maxY - OriginY) * InvCellSize), 0, Rows - 1);
    }
}
