using Clipper2Lib;
using Corvalune.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Integer polygons to an indexed, counter-clockwise triangle mesh. Only the Paths64 overload of
/// the triangulator is used: the PathsD one can hang on some inputs.
/// </summary>
internal sealed class MeshTriangulator
{
    readonly Dictionary<Point64, int> _index = new();
    readonly List<NVector2> _vertices = new();
    readonly List<int> _triangles = new();

    /// <summary>False when the polygons could not be triangulated; the caller keeps its previous mesh.</summary>
    public bool TryBuild(Paths64 polygons, float scaleX, float scaleY, out NVector2[] vertices, out int[] triangles)
    {
        vertices = [];
        triangles = [];
        if (polygons.Count == 0) return true;
        var result = Clipper.Triangulate(polygons, out var solution, useDelaunay: true);
        if (result == TriangulateResult.noPolygons) return true;
        if (result == TriangulateResult.success && !Covers(solution, polygons))
        {
            // Rings that touch themselves at a point (which differences do produce) can come back
            // "successfully" covering the notch beside the pinch; pulling the outline in by one
            // unit (0.00001) parts the pinch and is far below a pixel.
            var parted = Clipper.InflatePaths(polygons, -1, JoinType.Miter, EndType.Polygon);
            result = Clipper.Triangulate(parted, out solution, useDelaunay: true);
            if (result == TriangulateResult.success && !Covers(solution, parted)) return false;
        }
        if (result != TriangulateResult.success) return false;
        _index.Clear();
        _vertices.Clear();
        _triangles.Clear();
        foreach (var tri in solution)
        {
            if (tri.Count != 3) continue;
            double cross = (double)(tri[1].X - tri[0].X) * (tri[2].Y - tri[0].Y) - (double)(tri[1].Y - tri[0].Y) * (tri[2].X - tri[0].X);
            if (cross == 0) continue;
            int a = IndexOf(tri[0], scaleX, scaleY);
            int b = IndexOf(tri[1], scaleX, scaleY);
            int c = IndexOf(tri[2], scaleX, scaleY);
            _triangles.Add(a);
            if (cross > 0) { _triangles.Add(b); _triangles.Add(c); }
            else { _triangles.Add(c); _triangles.Add(b); }
        }
        vertices = _vertices.ToArray();
        triangles = _triangles.ToArray();
        return true;
    }

    static bool Covers(Paths64 triangles, Paths64 polygons)
    {
        double want = Clipper.Area(polygons);
        double got = 0;
        foreach (var t in triangles) got += Math.Abs(Clipper.Area(t));
        return Math.Abs(got - want) <= 1e-7 * want + 16;
    }

    int IndexOf(Point64 p, float scaleX, float scaleY)
    {
        if (_index.TryGetValue(p, out int i)) return i;
        i = _vertices.Count;
        _vertices.Add(new NVector2(TerrainMath.ToFloat(p.X) * scaleX, TerrainMath.ToFloat(p.Y) * scaleY));
        _index[p] = i;
        return i;
    }

    /// <summary>
    /// Rim polylines: every ring edge except those <paramref name="hidden"/> says are inner seams.
    /// Runs are split at hidden edges so a rim never crosses solid sand.
    /// </summary>
    public static NVector2[][] Outlines(Paths64 polygons, float scaleX, float scaleY, Func<Point64, Point64, bool>? hidden)
    {
        var lines = new List<NVector2[]>();
        var run = new List<NVector2>();
        foreach (var ring in polygons)
        {
            int n = ring.Count;
            if (n < 2) continue;
            int start = -1;
            if (hidden != null)
                for (int i = 0; i < n; i++)
                    if (hidden(ring[i], ring[(i + 1) % n])) { start = i; break; }
            if (start < 0)
            {
                var closed = new NVector2[n + 1];
                for (int i = 0; i < n; i++) closed[i] = Scale(ring[i], scaleX, scaleY);
                closed[n] = closed[0];
                lines.Add(closed);
                continue;
            }
            // Walk once round from the end of a hidden edge, cutting the ring at every hidden edge.
            run.Clear();
            for (int k = 1; k <= n; k++)
            {
                int i = (start + k) % n;
                var a = ring[i];
                var b = ring[(i + 1) % n];
                if (run.Count == 0) run.Add(Scale(a, scaleX, scaleY));
                if (hidden!(a, b))
                {
                    if (run.Count > 1) lines.Add(run.ToArray());
                    run.Clear();
                    continue;
                }
                run.Add(Scale(b, scaleX, scaleY));
            }
            if (run.Count > 1) lines.Add(run.ToArray());
        }
        return lines.ToArray();
    }

    static NVector2 Scale(Point64 p, float scaleX, float scaleY) => new(TerrainMath.ToFloat(p.X) * scaleX, TerrainMath.ToFloat(p.Y) * scaleY);

    /// <summary>Triangulates into <paramref name="mesh"/>; keeps the old mesh and returns false when that fails.</summary>
    public bool Fill(Mesh mesh, Paths64 polygons, Func<Point64, Point64, bool>? hidden, float scaleX = 1f, float scaleY = 1f)
    {
        if (!TryBuild(polygons, scaleX, scaleY, out var vertices, out var triangles)) return false;
        mesh.Set(vertices, triangles, vertices, Outlines(polygons, scaleX, scaleY, hidden));
        return true;
    }
}
