using System.Numerics;
using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Turns authored outlines into clean integer polygons. Bad outlines are reported, not thrown:
/// designers get one readable line and the level still loads with what was usable.
/// </summary>
internal static class OutlineCleaner
{
    /// <summary>Union (non-zero) of the usable outlines; problems are appended as short phrases.</summary>
    public static Paths64 Clean(IReadOnlyList<Vector2[]>? outlines, List<string> problems)
    {
        var paths = new Paths64();
        if (outlines == null) return paths;
        for (int i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (outline == null || outline.Length < 3)
            {
                problems.Add($"outline {i} has fewer than 3 points");
                continue;
            }
            if (outline.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
            {
                problems.Add($"outline {i} has a point that is not a number");
                continue;
            }
            var path = new Path64(outline.Length);
            foreach (var p in outline) path.Add(TerrainMath.ToPoint(p));
            AddCleaned(path, i, paths, problems);
        }
        return Clipper.Union(paths, FillRule.NonZero);
    }

    static void AddCleaned(Path64 path, int index, Paths64 into, List<string> problems)
    {
        double signed = Clipper.Area(path);
        var alone = Clipper.Union(new Paths64 { path }, FillRule.NonZero);
        double filled = Clipper.Area(alone);
        if (filled <= 0)
        {
            problems.Add($"outline {index} has zero area");
            return;
        }
        if (Math.Abs(Math.Abs(signed) - filled) <= 1e-9 * filled)
        {
            into.Add(path);
            return;
        }
        problems.Add($"outline {index} crosses itself");
        // A self-crossing hole stays a hole: its cleaned rings keep the authored winding.
        foreach (var ring in alone)
        {
            if (signed < 0) ring.Reverse();
            into.Add(ring);
        }
    }
}
