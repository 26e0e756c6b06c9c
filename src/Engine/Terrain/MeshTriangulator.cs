using Clipper2Lib;
using Corvalune.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Integer polygons to an indexed, counter-clockwise triangle mesh, without Delaunay flips (a
/// flat textured fill does not need them and they triple the cost). Only the Paths64 overload of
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
        var result = Clipper.Triangulate(polygons, out var solution, useDelaunay: false);
        if (result == TriangulateResult.noPolygons) return true;
        if (result == TriangulateResult.success && !Covers(solution, polygons))
        {
            // Rings that touch themselves at a point (which differences do produce) can come back
            // "successfully" covering the notch beside the pinch; pulling the outline in by one
            // unit (0.00001) parts the pinch and is far below a pixel.
            var parted = Clipper.InflatePaths(polygons, -1, JoinType.Miter, EndType.Polygon);
            result = Clipper.Triangulate(parted, out solution, useDelaunay: false);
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
        _vertices.Add(Scale(p, scaleX, scaleY));
        _index[p] = i;
        return i;
    }

    /// <summary>Rim polylines in local units; a closed line repeats its first point at the end.</summary>
    public static NVector2[][] Outlines(List<SurfaceLine> lines, float scaleX, float scaleY)
    {
        var result = new NVector2[lines.Count][];
        for (int i = 0; i < lines.Count; i++)
        {
            var points = lines[i].Points;
            var line = new NVector2[points.Length + (lines[i].Closed ? 1 : 0)];
            for (int k = 0; k < points.Length; k++) line[k] = Scale(points[k], scaleX, scaleY);
            if (lines[i].Closed) line[^1] = line[0];
            result[i] = line;
        }
        return result;
    }

    static NVector2 Scale(Point64 p, float scaleX, float scaleY) => new(TerrainMath.ToFloat(p.X) * scaleX, TerrainMath.ToFloat(p.Y) * scaleY);

    /// <summary>Triangulates into <paramref name="mesh"/>; keeps the old mesh and returns false when that fails.</summary>
    public bool Fill(Mesh mesh, Paths64 polygons, List<SurfaceLine> surface, float scaleX = 1f, float scaleY = 1f)
    {
        if (!TryBuild(polygons, scaleX, scaleY, out var vertices, out var triangles)) return false;
        mesh.Set(vertices, triangles, vertices, Outlines(surface, scaleX, scaleY));
        return true;
    }
}
