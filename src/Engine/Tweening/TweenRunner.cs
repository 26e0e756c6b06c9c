using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Timing;

namespace Corvalune.Engine.Tweening;

/// <summary>
/// Creates tweens and advances them once a frame, after Update and the routines and before
/// LateUpdate, by the frame's scaled time (or unscaled time for <see cref="Tween.SetUpdate"/>).
/// A tween counts its time from its creation, and its first step is the runner's next step, never
/// the call that made it; a tween made inside another tween's callback starts on the next frame.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    readonly Clock _clock;
    readonly Log _log;
    readonly List<Tween> _running = new();
    readonly List<Tween> _added = new();

    TweenRunner(GameRuntime runtime)
    {
        _clock = runtime.Clock;
        _log = runtime.Log;
    }

    /// <summary>The runtime's runner, created and registered on first use.</summary>
    public static TweenRunner Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new TweenRunner(r));

    /// <summary>Order 0: frame systems with a higher order see this frame's tweened values.</summary>
    public int FrameOrder => 0;

    /// <summary>Top-level tweens and sequences not yet finished or killed (nested ones are part of their sequence).</summary>
    public int ActiveCount => Count(_running) + Count(_added);

    /// <summary>An empty sequence; fill it in the same frame, it starts at the runner's next step.</summary>
    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>Tweens a float reached through <paramref name="get"/> and <paramref name="set"/> (fill amounts, group opacity).</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        To(get, set, Lerp, end, duration);

    /// <summary>Tweens any value that <paramref name="lerp"/> can blend (the eased fraction may overshoot 0..1).</summary>
    public Tween To<T>(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(lerp);
        return Register(new ValueTween<T>(this, get, set, lerp, end, duration));
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/>; with 0, at the runner's next step.</summary>
    public Tween Delay(float seconds, Action callback) => Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every top-level tween whose <see cref="Tween.Target"/> is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matches = _running.Concat(_added).Where(t => t.Parent == null && t.IsActive && ReferenceEquals(t.Target, target)).ToArray();
        foreach (var t in matches) t.Kill(complete);
        return matches.Length;
    }

    /// <summary>Advances every top-level tween by this frame's time; tweens made meanwhile wait for the next step.</summary>
    public void FrameStep()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Parent != null || !t.IsActive || t.IsPaused) continue;
            double dt = t.Stepped
                ? (t.IsUnscaled ? _clock.UnscaledDeltaTime : _clock.FrameDeltaTime)
                : Math.Max(0.0, t.IsUnscaled ? _clock.UnscaledTime - t.CreatedAtUnscaled : _clock.Time - t.CreatedAt);
            try { t.Advance(dt); }
            catch (Exception ex) { ReportError(ex, "a tween"); }
        }
        _running.RemoveAll(t => t.Parent != null || !t.IsActive);
    }

    internal void ReportError(Exception ex, string where) => _log.Exception(ex, where);

    T Register<T>(T tween) where T : Tween
    {
        tween.CreatedAt = _clock.Time;
        tween.CreatedAtUnscaled = _clock.UnscaledTime;
        _added.Add(tween);
        return tween;
    }

    static int Count(List<Tween> tweens)
    {
        int n = 0;
        foreach (var t in tweens)
            if (t.Parent == null && t.IsActive) n++;
        return n;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
