using System.Numerics;
using System.Text.Json.Nodes;
using Clipper2Lib;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Sand and rock outlines as written in a level (lists of [x, y] points in the terrain node's
/// space) and the boolean edits on them. Results are rounded to a hundredth of a unit and
/// simplified, so a painted outline stays short enough to read.
/// </summary>
public static class TerrainOutlines
{
    /// <summary>Points closer than this to the line through their neighbours are dropped.</summary>
    const double SimplifyUnits = 0.01;

    public static Paths64 Read(JsonArray? outlines)
    {
        var paths = new Paths64();
        if (outlines == null) return paths;
        foreach (var outline in outlines.OfType<JsonArray>())
        {
            var path = new Path64();
            foreach (var point in outline.OfType<JsonArray>())
                if (point.Count >= 2) path.Add(TerrainMath.ToPoint(new Vector2(LevelNodes.Float(point[0]), LevelNodes.Float(point[1]))));
            if (path.Count >= 3) paths.Add(path);
        }
        return Clipper.Union(paths, FillRule.NonZero);
    }

    public static JsonArray Write(Paths64 paths)
    {
        var simplified = Clipper.SimplifyPaths(paths, SimplifyUnits * TerrainMath.Scale);
        var outlines = new JsonArray();
        foreach (var path in simplified.Where(p => p.Count >= 3 && Math.Abs(Clipper.Area(p)) > 1e-4 * TerrainMath.AreaScale))
        {
            var outline = new JsonArray();
            foreach (var p in path)
                outline.Add(new JsonArray(Round(p.X), Round(p.Y)));
            outlines.Add(outline);
        }
        return outlines;
    }

    static JsonNode Round(long v) => LevelNodes.Num(Math.Round(v / (double)TerrainMath.Scale, 2));

    public static Paths64 Union(Paths64 a, Paths64 b) => Clipper.Union(a, b, FillRule.NonZero);

    public static Paths64 Difference(Paths64 a, Paths64 b) => Clipper.Difference(a, b, FillRule.NonZero);

    public static Path64 ToPath(IEnumerable<Vector2> points) => new(points.Select(TerrainMath.ToPoint));

    /// <summary>The area a round brush of <paramref name="radius"/> covers along <paramref name="stroke"/>.</summary>
    public static Paths64 Brush(IReadOnlyList<Vector2> stroke, float radius)
    {
        if (stroke.Count == 0) return new Paths64();
        var path = ToPath(stroke);
        if (path.Count == 1) path.Add(path[0]);
        return Clipper.InflatePaths(new Paths64 { path }, radius * TerrainMath.Scale, JoinType.Round, EndType.Round, 2.0, 0.002 * TerrainMath.Scale);
    }

    /// <summary>A closed polygon, any winding, self-crossings filled.</summary>
    public static Paths64 Polygon(IReadOnlyList<Vector2> points) =>
        points.Count < 3 ? new Paths64() : Clipper.Union(new Paths64 { ToPath(points) }, FillRule.NonZero);

    public static double Area(Paths64 paths) => paths.Sum(p => Clipper.Area(p)) / TerrainMath.AreaScale;

    /// <summary>Moves every point by <paramref name="offset"/> world units (into or out of a node's space).</summary>
    public static Paths64 Translate(Paths64 paths, Vector2 offset) =>
        Clipper.TranslatePaths(paths, TerrainMath.ToInt(offset.X), TerrainMath.ToInt(offset.Y));
}
