using System.Numerics;
using Corvalune.DevTools;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Records the digs of a test play as strokes. A replay walks a stroke's points at an even pace
/// over its duration, so the path is resampled at <see cref="SampleSeconds"/> steps of time: a
/// slow part of the drag stays slow when played back.
/// </summary>
public sealed class DigRecorder
{
    public const float SampleSeconds = 0.05f;

    readonly List<LevelSolution.Stroke> _strokes = new();
    readonly List<(float Time, Vector2 Point)> _current = new();

    public IReadOnlyList<LevelSolution.Stroke> Strokes => _strokes;

    public bool Recording => _current.Count > 0;

    /// <summary>Feeds one frame: <paramref name="time"/> in seconds of play, whether the button is held, the pointer in world units.</summary>
    public void Frame(float time, bool held, Vector2 world)
    {
        if (held) _current.Add((time, world));
        else if (_current.Count > 0) Finish();
    }

    public void Clear()
    {
        _strokes.Clear();
        _current.Clear();
    }

    /// <summary>Ends a stroke still held (for example when the level ends under the pointer).</summary>
    public void Finish()
    {
        if (_current.Count == 0) return;
        float at = _current[0].Time, end = _current[^1].Time;
        float duration = end - at;
        int steps = Math.Max(1, (int)MathF.Round(duration / SampleSeconds));
        var points = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++) points.Add(At(at + duration * i / steps));
        if (duration <= 0f) points = [_current[0].Point];
        _strokes.Add(new LevelSolution.Stroke(Round(at), Round(MathF.Max(duration, HeadlessFrame)), points.Select(p => new Vector2(Round(p.X), Round(p.Y))).ToArray()));
        _current.Clear();
    }

    const float HeadlessFrame = 1f / 60f;

    Vector2 At(float time)
    {
        int i = 0;
        while (i < _current.Count - 1 && _current[i + 1].Time < time) i++;
        if (i >= _current.Count - 1) return _current[^1].Point;
        var (t0, p0) = _current[i];
        var (t1, p1) = _current[i + 1];
        float u = t1 > t0 ? Math.Clamp((time - t0) / (t1 - t0), 0f, 1f) : 1f;
        return Vector2.Lerp(p0, p1, u);
    }

    static float Round(float v) => MathF.Round(v, 2);
}
