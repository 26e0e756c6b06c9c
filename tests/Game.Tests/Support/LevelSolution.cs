/*
 * Reads recorded strokes from JSON and replays them on a headless host. Load finds the file by
 * level number and Read parses a given path. Play turns world points into screen points through
 * the main camera and advances the host one frame per pointer event, with Along giving the
 * position inside a stroke.
 */
using System.Numerics;
using System.Text.Json;
using Corvalune.Engine.Mathematics;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Support;

/// <summary>A recorded dig: pointer strokes in world units with start times, as shipped beside each level.</summary>
public sealed class LevelSolution
{
    /// <summary>
    /// Times are in seconds, counted from the moment Play is called. Points needs at least one
    /// entry, because Play reads the first and the last.
    /// </summary>
    public sealed record Stroke(float At, float Duration, Vector2[] Points);

    public required IReadOnlyList<Stroke> Strokes { get; init; }

    /// <summary>
    /// Empty when the file has no "wrong" property, whereas a missing "strokes" property makes Read
    /// throw.
    /// </summary>
    public IReadOnlyList<Stroke> Wrong { get; init; } = [];

    public static LevelSolution Load(int level) => Read(Path.Combine(ContentLocator.Find(), "Map", $"Level_{level}.solution.json"));

    public static LevelSolution Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToArray and ToList copy everything out at once, since the JSON document is disposed when
        // the outer method returns.
        static IReadOnlyList<Stroke> Read(JsonElement e) => e.EnumerateArray().Select(s => new Stroke(
            s.GetProperty("at").GetSingle(),
            s.GetProperty("duration").GetSingle(),
            s.GetProperty("points").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray())).ToList();
        return new LevelSolution
        {
            Strokes = Read(doc.RootElement.GetProperty("strokes")),
            Wrong = doc.RootElement.TryGetProperty("wrong", out var w) ? Read(w) : [],
        };
    }

    /// <summary>Plays the strokes through the host's pointer, frame by frame, from the current moment.</summary>
    public static void Play(HeadlessHost host, IReadOnlyList<Stroke> strokes)
    {
        var camera = Corvalune.Engine.Rendering.Camera.Main(host.Runtime)!;
        camera.PixelSize = host.Runtime.ScreenSize;
        Vector2 Screen(Vector2 world) => camera.WorldToScreenPoint(new Vector3(world, 0f));
        float t = 0f;
        foreach (var stroke in strokes.OrderBy(s => s.At))
        {
            // Idles until the stroke is due. A stroke whose time has already passed starts at
            // once, so it is late but not lost.
            while (t < stroke.At) { host.Step(); t += HeadlessHost.FrameSeconds; }
            host.PointerDown(Screen(stroke.Points[0]));
            host.Step();
            t += HeadlessHost.FrameSeconds;
            // At least one move is made, so a stroke with no duration still travels to its last
            // point.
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

    static Vector2 Along(Vector2[] points, float u)
    {
        if (points.Length == 1) return points[0];
        // Each segment takes the same share of the time, whatever its length. With three points, u
        // = 0.75 gives 1.5, which is halfway between the second and the third.
        float scaled = u * (points.Length - 1);
        // The cap matters at u = 1: three points give 2, which is cut to segment 1 with a blend of
        // 1 and so lands on the last point.
        int i = Math.Min((int)scaled, points.Length - 2);
        return PortableMath.Lerp(points[i], points[i + 1], scaled - i);
    }
}
