/*
 * Turns a level's solution file into timed pointer strokes and plays such strokes into a running
 * headless game. The Load overloads funnel into the one taking a path, which validates the JSON
 * while copying it into Stroke records. Play does not check the strokes again, so it relies on the
 * non-empty point lists and non-negative, finite times that loading enforces. LevelCheck loads a
 * solution, starts the level through LevelReplay.Start, calls Play, and then waits for the result
 * screen.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvalune.Engine.Content;
using Corvalune.Engine.Mathematics;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>
/// A recorded dig shipped beside a level ("Map/Level_N.solution.json"): pointer strokes in world
/// units with start times. "strokes" wins the level; "wrong" is a careless dig that loses it.
/// </summary>
public sealed class LevelSolution
{
    /// <summary>
    /// At counts seconds from the call to Play, not from the loading of the level. Duration covers
    /// the pointer's travel along Points.
    /// </summary>
    public sealed record Stroke(float At, float Duration, Vector2[] Points);

    public required IReadOnlyList<Stroke> Strokes { get; init; }

    /// <summary>
    /// Stays empty when the file has no "wrong" field, and LevelCheck then skips the losing replay.
    /// </summary>
    public IReadOnlyList<Stroke> Wrong { get; init; } = [];

    /// <summary>The file's path relative to the content folder, for messages.</summary>
    public static string FileName(int level) => string.Format(CultureInfo.InvariantCulture, "Map/Level_{0}.solution.json", level);

    public static LevelSolution Load(int level) => Load(ContentLocator.Find(), level);

    /// <summary>
    /// The first argument is the path that gets opened; the second is only the name shown in error
    /// messages.
    /// </summary>
    public static LevelSolution Load(string contentRoot, int level) => Load(Path.Combine(contentRoot, FileName(level)), "content/" + FileName(level));

    /// <summary>Reads a solution file; any problem is a <see cref="ContentException"/> naming the file and the field.</summary>
    public static LevelSolution Load(string path, string file)
    {
        if (!File.Exists(path)) throw new ContentException(file, "", "file not found");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new ContentException(file, "", $"not valid JSON ({ex.Message})"); }
        // The elements read below are views into the document, so ReadStrokes has to copy
        // everything into lists before it is disposed; a lazy iterator here would read too late.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "must be a JSON object with \"strokes\" and \"wrong\"");
            if (!root.TryGetProperty("strokes", out var strokes)) throw new ContentException(file, "strokes", "missing");
            return new LevelSolution
            {
                Strokes = ReadStrokes(strokes, file, "strokes"),
                Wrong = root.TryGetProperty("wrong", out var w) ? ReadStrokes(w, file, "wrong") : [],
            };
        }
    }

    static List<Stroke> ReadStrokes(JsonElement e, string file, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException(file, field, "must be an array of strokes");
        var list = new List<Stroke>();
        int i = 0;
        foreach (var s in e.EnumerateArray())
        {
            // Indices in messages count from zero: a fault in the third stroke is reported at
            // "strokes[2]".
            var at = $"{field}[{i++}]";
            if (s.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "a stroke is an object with at, duration and points");
            float start = Number(s, "at", file, at), duration = Number(s, "duration", file, at);
            if (start < 0f || duration < 0f) throw new ContentException(file, at, "at and duration must not be negative");
            // Play reads the first and last point of each stroke, so an empty list has to be
            // refused here.
            if (!s.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() == 0)
                throw new ContentException(file, $"{at}.points", "must be a non-empty array of [x, y] points");
            var points = new List<Vector2>();
            int k = 0;
            foreach (var p in pts.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !p[0].TryGetSingle(out var x) || !p[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
                    throw new ContentException(file, $"{at}.points[{k}]", "a point is [x, y] in world units");
                points.Add(new Vector2(x, y));
                k++;
            }
            list.Add(new Stroke(start, duration, points.ToArray()));
        }
        return list;
    }

    /// <summary>
    /// The kind is tested before TryGetSingle because that call throws on an element that is not a
    /// number.
    /// </summary>
    static float Number(JsonElement s, string name, string file, string at) =>
        s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new ContentException(file, $"{at}.{name}", "must be a number of seconds");

    /// <summary>Plays the strokes through the host's pointer, frame by frame, from the current moment.</summary>
    public static void Play(HeadlessHost host, IReadOnlyList<Stroke> strokes)
    {
        var camera = Corvalune.Engine.Rendering.Camera.Main(host.Runtime)!;
        camera.PixelSize = host.Runtime.ScreenSize;
        Vector2 Screen(Vector2 world) => camera.WorldToScreenPoint(new Vector3(world, 0f));
        float t = 0f;
        // Strokes may be listed in any order; those with equal start times keep their listed
        // order.
        foreach (var stroke in strokes.OrderBy(s => s.At))
        {
            // A stroke whose start time has already passed begins at once, so strokes never
            // overlap: with one running from 0 for 1 second, another due at 0.5 starts only after
            // the first is released.
            while (t < stroke.At) { host.Step(); t += HeadlessHost.FrameSeconds; }
            host.PointerDown(Screen(stroke.Points[0]));
            host.Step();
            t += HeadlessHost.FrameSeconds;
            // At least one move is made, so a zero-duration stroke jumps straight to its last
            // point. Press and release add a frame each.
            int frames = Math.Max(1, (int)MathF.Round(stroke.Duration / HeadlessHost.FrameSeconds));
            for (int f = 1; f <= frames; f++)
            {
                host.PointerMove(Screen(Along(stroke.Points, f / (float)frames)));
                host.Step();
                t += HeadlessHost.FrameSeconds;
            }
            host.PointerUp(Screen(stroke.Points[^1]));
            host.Step();
            t += HeadlessHost.FrameSeconds;
        }
    }

    /// <summary>
    /// Each segment gets an equal share of the time, whatever its length. With four points, u = 0.5
    /// scales to 1.5, halfway between points 1 and 2.
    /// </summary>
    static Vector2 Along(Vector2[] points, float u)
    {
        if (points.Length == 1) return points[0];
        float scaled = u * (points.Length - 1);
        // At u = 1 the index would be the last point, leaving no next one; the cap keeps the final
        // segment with a fraction of 1, which lands on its end.
        int i = Math.Min((int)scaled, points.Length - 2);
        return PortableMath.Lerp(points[i], points[i + 1], scaled - i);
    }
}
