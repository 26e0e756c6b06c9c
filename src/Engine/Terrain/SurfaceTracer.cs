using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Finds the edges of a block's sand that face open space. An edge on the block's border is
/// solid sand, not surface, wherever the neighbouring block has sand along the same border, so
/// seams between blocks carry neither a rim nor collision: nothing can catch or slip there.
/// </summary>
internal sealed class SurfaceTracer
{
    readonly List<(long Lo, long Hi)> _cover = new();
    readonly List<(long Lo, long Hi)> _visible = new();
    readonly List<(Point64 A, Point64 B)> _pieces = new();
    readonly List<Point64> _run = new();

    /// <summary>Every ring as one closed line: rock, or a block with no neighbours.</summary>
    public static List<SurfaceLine> Rings(Paths64 polygons) =>
        polygons.Where(r => r.Count >= 2).Select(r => new SurfaceLine(r.ToArray(), Closed: true)).ToList();

    /// <summary>Neighbours in the order left, right, below, above; null where there is none.</summary>
    public List<SurfaceLine> Trace(TerrainBlock block, TerrainBlock?[] neighbours)
    {
        var lines = new List<SurfaceLine>();
        foreach (var ring in block.Polygons)
        {
            int n = ring.Count;
            if (n < 2) continue;
            _pieces.Clear();
            for (int i = 0; i < n; i++) AddVisible(block, neighbours, ring[i], ring[(i + 1) % n]);
            Join(lines);
        }
        return lines;
    }

    void AddVisible(TerrainBlock block, TerrainBlock?[] neighbours, Point64 a, Point64 b)
    {
        int side = -1;
        if (a.X == b.X && a.X == block.MinX) side = 0;
        else if (a.X == b.X && a.X == block.MaxX) side = 1;
        else if (a.Y == b.Y && a.Y == block.MinY) side = 2;
        else if (a.Y == b.Y && a.Y == block.MaxY) side = 3;
        var neighbour = side < 0 ? null : neighbours[side];
        if (neighbour == null || neighbour.IsEmpty)
        {
            _pieces.Add((a, b));
            return;
        }
        bool vertical = side < 2;
        long line = vertical ? a.X : a.Y;
        CollectCover(neighbour.Polygons, vertical, line);
        long from = vertical ? a.Y : a.X, to = vertical ? b.Y : b.X;
        Subtract(Math.Min(from, to), Math.Max(from, to));
        Point64 At(long t) => vertical ? new Point64(line, t) : new Point64(t, line);
        if (from <= to)
            foreach (var (lo, hi) in _visible) _pieces.Add((At(lo), At(hi)));
        else
            for (int i = _visible.Count - 1; i >= 0; i--) _pieces.Add((At(_visible[i].Hi), At(_visible[i].Lo)));
    }

    // The neighbour's sand touches the shared border exactly along its own edges lying on it.
    void CollectCover(Paths64 polygons, bool vertical, long line)
    {
        _cover.Clear();
        foreach (var ring in polygons)
        {
            for (int i = 0, n = ring.Count; i < n; i++)
            {
                Point64 p = ring[i], q = ring[(i + 1) % n];
                if (vertical && p.X == line && q.X == line) _cover.Add((Math.Min(p.Y, q.Y), Math.Max(p.Y, q.Y)));
                else if (!vertical && p.Y == line && q.Y == line) _cover.Add((Math.Min(p.X, q.X), Math.Max(p.X, q.X)));
            }
        }
        _cover.Sort();
    }

    void Subtract(long lo, long hi)
    {
        _visible.Clear();
        long at = lo;
        foreach (var (cLo, cHi) in _cover)
        {
            if (cHi <= at) continue;
            if (cLo >= hi) break;
            if (cLo > at) _visible.Add((at, cLo));
            at = Math.Max(at, cHi);
            if (at >= hi) break;
        }
        if (at < hi) _visible.Add((at, hi));
    }

    void Join(List<SurfaceLine> lines)
    {
        int count = _pieces.Count;
        if (count == 0) return;
        int start = -1;
        for (int i = 0; i < count; i++)
            if (_pieces[(i + count - 1) % count].B != _pieces[i].A) { start = i; break; }
        if (start < 0)
        {
            lines.Add(new SurfaceLine(_pieces.Select(p => p.A).ToArray(), Closed: true));
            return;
        }
        _run.Clear();
        for (int k = 0; k < count; k++)
        {
            var (a, b) = _pieces[(start + k) % count];
            if (_run.Count > 0 && _run[^1] != a) Flush(lines);
            if (_run.Count == 0) _run.Add(a);
            _run.Add(b);
        }
        Flush(lines);
    }

    void Flush(List<SurfaceLine> lines)
    {
        if (_run.Count >= 2) lines.Add(new SurfaceLine(_run.ToArray(), Closed: false));
        _run.Clear();
    }
}
