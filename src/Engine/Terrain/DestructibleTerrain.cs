using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using Color = Corvalune.Engine.Rendering.Color;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Diggable sand: a grid of square blocks, each holding integer polygons, a mesh on a child node
/// and a static body of chain loops. A cut visits only the blocks the shape says it may touch.
/// The node's world position is the terrain's origin; its rotation and scale are not used.
/// </summary>
public sealed class DestructibleTerrain : Component
{
    /// <summary>Side of a block in world units; smaller blocks make each cut cheaper but the map heavier.</summary>
    public float blockSize = 1f;

    /// <summary>Sand in terrain-local space: outer rings, with holes wound the other way.</summary>
    public List<Vector2[]> sandOutlines = new();

    public string? texture = "sand";

    public float textureScale = 0.25f;

    public Color color = Color.White;

    public Color edgeColor = new(0.42f, 0.27f, 0.13f);

    public float edgeWidth = 0.06f;

    public int sortingOrder;

    const float FarAway = 1e7f;

    readonly List<TerrainBlock> _blocks = new();
    readonly List<Node> _blockNodes = new();
    readonly List<TerrainBlock> _changed = new();
    readonly List<TerrainBlock> _neighbourRefresh = new();
    readonly TerrainBlock?[] _neighbours = new TerrainBlock?[4];
    readonly SurfaceTracer _tracer = new();
    readonly Path64 _clipPath = new();
    readonly Paths64 _clipPaths = new();
    readonly Clipper64 _clipper = new() { PreserveCollinear = false };
    readonly MeshTriangulator _triangulator = new();
    TerrainBlock?[] _grid = [];
    int _firstColumn, _firstRow, _columns, _rows;
    long _blockInt = 1;
    Vector2 _bodyOffset;
    TerrainCollider? _collider;
    bool _built;

    /// <summary>Raised after a cut changed at least one block.</summary>
    public event Action<DestructibleTerrain>? Changed;

    /// <summary>Grows with every cut that changed sand, so readers can tell a stale copy cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>The blocks that held sand when the terrain was built (a cut can empty one, never add one).</summary>
    public IReadOnlyList<TerrainBlock> Blocks => _blocks;

    /// <summary>Sand left, in world units².</summary>
    public double SandArea { get; private set; }

    /// <summary>Where the terrain's local origin lies in the world: the node's world position.</summary>
    public Vector2 GetPositionOffset()
    {
        var p = Node.Position;
        return new Vector2(p.X, p.Y);
    }

    protected internal override void Awake()
    {
        _collider = GetComponent<TerrainCollider>() ?? Node.AddComponent<TerrainCollider>();
        Build();
    }

    protected internal override void OnEnable() => SetBodiesEnabled(true);

    protected internal override void OnDisable() => SetBodiesEnabled(false);

    // Collision follows the node when a level is moved after it was built.
    protected internal override void FixedUpdate()
    {
        var offset = GetPositionOffset();
        if (offset == _bodyOffset) return;
        _bodyOffset = offset;
        foreach (var block in _blocks) block.Body.SetTransform(PhysicsWorld.ToAether(offset), 0f);
    }

    protected internal override void OnDestroy()
    {
        var world = PhysicsWorld.Of(Runtime).World;
        foreach (var block in _blocks) world.Remove(block.Body);
        _blocks.Clear();
        _grid = [];
    }

    /// <summary>
    /// Subtracts the shape's polygon from every block it may overlap, then rebuilds those blocks'
    /// meshes and collision. An empty or zero-area shape changes nothing.
    /// </summary>
    public void ExecuteClip(IClip clip)
    {
        if (!_built) return;
        var vertices = clip.GetVertices();
        if (vertices == null || vertices.Count < 3) return;
        _clipPath.Clear();
        _clipPath.AddRange(vertices);
        if (Clipper.Area(_clipPath) == 0) return;
        var bounds = clip.GetBounds();
        if (!IsFinite(bounds.lowerBound) || !IsFinite(bounds.upperBound)) return;
        _clipPaths.Clear();
        _clipPaths.Add(_clipPath);
        var clipRect = Clipper.GetBounds(_clipPath);

        int c0 = Math.Max(ColumnOf(bounds.lowerBound.X), 0), c1 = Math.Min(ColumnOf(bounds.upperBound.X), _columns - 1);
        int r0 = Math.Max(RowOf(bounds.lowerBound.Y), 0), r1 = Math.Min(RowOf(bounds.upperBound.Y), _rows - 1);
        _changed.Clear();
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var block = _grid[r * _columns + c];
                if (block == null || block.IsEmpty || !clip.CheckBlockOverlapping(block.Center, blockSize)) continue;
                if (!clipRect.Intersects(block.PolygonBounds)) continue;
                if (Subtract(block)) _changed.Add(block);
            }
        }
        if (_changed.Count == 0) return;

        foreach (var block in _changed) RebuildBlock(block);
        RefreshNeighbours();
        Version++;
        Changed?.Invoke(this);
    }

    /// <summary>Whether a world point lies inside sand.</summary>
    public bool ContainsPoint(Vector2 world)
    {
        var local = world - GetPositionOffset();
        var p = TerrainMath.ToPoint(local);
        var block = BlockAt(ColumnOfInt(p.X), RowOfInt(p.Y));
        return block != null && Inside(block.Polygons, p);
    }

    // ---- building ----

    void Build()
    {
        // A copy of a built terrain carries copies of the block nodes; they belong to the original's blocks.
        foreach (var node in _blockNodes) Runtime.DestroyImmediate(node);
        _blockNodes.Clear();
        _blocks.Clear();
        _grid = [];
        _columns = _rows = 0;
        SandArea = 0;
        _built = true;

        var problems = new List<string>();
        if (!float.IsFinite(blockSize) || TerrainMath.ToInt(blockSize) < 1)
        {
            problems.Add($"blockSize {blockSize} is not a positive size, using 1");
            blockSize = 1f;
        }
        var sand = OutlineCleaner.Clean(sandOutlines, problems);
        if (problems.Count > 0) Runtime.Log.Error($"Terrain '{Node.Name}': invalid sand: {string.Join("; ", problems)}");
        _bodyOffset = GetPositionOffset();
        if (sand.Count == 0) return;

        _blockInt = TerrainMath.ToInt(blockSize);
        var extent = Clipper.GetBounds(sand);
        _firstColumn = (int)FloorDiv(extent.left, _blockInt);
        _firstRow = (int)FloorDiv(extent.top, _blockInt);
        _columns = (int)FloorDiv(extent.right - 1, _blockInt) - _firstColumn + 1;
        _rows = (int)FloorDiv(extent.bottom - 1, _blockInt) - _firstRow + 1;
        _grid = new TerrainBlock?[_columns * _rows];

        var world = PhysicsWorld.Of(Runtime).World;
        var square = new Paths64 { new Path64(4) };
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _columns; c++)
            {
                long minX = (_firstColumn + c) * _blockInt, minY = (_firstRow + r) * _blockInt;
                var rect = new Rect64(minX, minY, minX + _blockInt, minY + _blockInt);
                if (!rect.Intersects(extent)) continue;
                square[0] = rect.AsPath();
                var polygons = Clipper.Intersect(sand, square, FillRule.NonZero);
                if (Clipper.Area(polygons) <= 0) continue;
                var block = new TerrainBlock(c, r, minX, minY, _blockInt, polygons)
                {
                    Body = world.CreateBody(PhysicsWorld.ToAether(_bodyOffset), 0f, BodyType.Static),
                };
                _grid[r * _columns + c] = block;
                _blocks.Add(block);
                SandArea += block.Area;
            }
        }
        foreach (var block in _blocks)
        {
            CreateRenderer(block);
            RebuildBlock(block);
        }
    }

    void CreateRenderer(TerrainBlock block)
    {
        var node = new Node($"Sand {block.Column},{block.Row}") { Layer = Node.Layer };
        node.SetParent(Node, worldPositionStays: false);
        block.Renderer = (MeshRenderer)node.AddComponent(new MeshRenderer
        {
            mesh = block.Mesh,
            texture = texture,
            textureScale = textureScale,
            color = color,
            edgeColor = edgeColor,
            edgeWidth = edgeWidth,
            sortingOrder = sortingOrder,
        });
        _blockNodes.Add(node);
    }

    // ---- cutting ----

    bool Subtract(TerrainBlock block)
    {
        _clipper.Clear();
        _clipper.AddSubject(block.Polygons);
        _clipper.AddClip(_clipPaths);
        var result = new Paths64();
        _clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
        double area = Clipper.Area(result);
        // A difference can only remove area, so an equal area means the shape missed this block's sand.
        if (area >= block.IntArea) return false;
        SandArea -= (block.IntArea - area) / TerrainMath.AreaScale;
        block.Replace(result, area);
        return true;
    }

    void RebuildBlock(TerrainBlock block)
    {
        var surface = _tracer.Trace(block, Neighbours(block));
        if (!_triangulator.Fill(block.Mesh, block.Polygons, surface))
        {
            Runtime.Log.Error($"Terrain '{Node.Name}': block {block.Column},{block.Row} could not be triangulated; keeping its previous mesh");
            block.Mesh.SetOutlines(MeshTriangulator.Outlines(surface, 1f, 1f));
        }
        block.Surface = surface;
        ChainLoops.Rebuild(block.Body, surface, _collider!);
    }

    // A cut that stops at a block border exposes (or covers) the neighbour's sand along it.
    void RefreshNeighbours()
    {
        _neighbourRefresh.Clear();
        foreach (var block in _changed)
        {
            AddNeighbourRefresh(block.Column - 1, block.Row);
            AddNeighbourRefresh(block.Column + 1, block.Row);
            AddNeighbourRefresh(block.Column, block.Row - 1);
            AddNeighbourRefresh(block.Column, block.Row + 1);
        }
        foreach (var block in _neighbourRefresh)
        {
            var surface = _tracer.Trace(block, Neighbours(block));
            if (SameSurface(surface, block.Surface)) continue;
            block.Surface = surface;
            block.Mesh.SetOutlines(MeshTriangulator.Outlines(surface, 1f, 1f));
            ChainLoops.Rebuild(block.Body, surface, _collider!);
        }
    }

    void AddNeighbourRefresh(int column, int row)
    {
        var block = BlockAt(column, row);
        if (block == null || block.IsEmpty || _changed.Contains(block) || _neighbourRefresh.Contains(block)) return;
        _neighbourRefresh.Add(block);
    }

    static bool SameSurface(List<SurfaceLine> a, List<SurfaceLine> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].SameAs(b[i])) return false;
        return true;
    }

    TerrainBlock?[] Neighbours(TerrainBlock block)
    {
        _neighbours[0] = BlockAt(block.Column - 1, block.Row);
        _neighbours[1] = BlockAt(block.Column + 1, block.Row);
        _neighbours[2] = BlockAt(block.Column, block.Row - 1);
        _neighbours[3] = BlockAt(block.Column, block.Row + 1);
        return _neighbours;
    }

    static bool Inside(Paths64 polygons, Point64 p)
    {
        int winding = 0;
        foreach (var ring in polygons)
        {
            var where = Clipper.PointInPolygon(p, ring);
            if (where == PointInPolygonResult.IsOn) return true;
            if (where == PointInPolygonResult.IsInside) winding += Clipper.IsPositive(ring) ? 1 : -1;
        }
        return winding != 0;
    }

    // ---- grid ----

    TerrainBlock? BlockAt(int column, int row) =>
        column < 0 || row < 0 || column >= _columns || row >= _rows ? null : _grid[row * _columns + column];

    // Through the integer form, so a bound on a block border falls on the same side as the cut polygon.
    int ColumnOf(float x) => ColumnOfInt(TerrainMath.ToInt(Math.Clamp(x, -FarAway, FarAway)));

    int RowOf(float y) => RowOfInt(TerrainMath.ToInt(Math.Clamp(y, -FarAway, FarAway)));

    int ColumnOfInt(long x) => (int)Math.Clamp(FloorDiv(x, _blockInt) - _firstColumn, -1, int.MaxValue);

    int RowOfInt(long y) => (int)Math.Clamp(FloorDiv(y, _blockInt) - _firstRow, -1, int.MaxValue);

    static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    void SetBodiesEnabled(bool enabled)
    {
        foreach (var block in _blocks) block.Body.Enabled = enabled;
    }
}
