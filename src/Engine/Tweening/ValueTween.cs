namespace Corvalune.Engine.Tweening;

/// <summary>
/// Moves one value from wherever it is when the first pass begins to a fixed end. A failing getter
/// or setter is logged once and the tween stops touching the value, keeping its timing.
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly T _end;
    readonly double _duration;
    T _start = default!;
    bool _hasStart;

    public ValueTween(TweenRunner runner, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration)
        : base(runner, Easing.Default)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is a finite number of seconds, 0 or more");
        _get = get;
        _set = set;
        _lerp = lerp;
        _end = end;
        _duration = duration;
    }

    internal override double PassLength => _duration;

    private protected override void Capture()
    {
        if (TargetGone) return;
        try
        {
            _start = _get();
            _hasStart = true;
        }
        catch (Exception ex)
        {
            Runner.ReportError(ex, "a tween getter");
        }
    }

    private protected override void RenderPass(double local)
    {
        if (!_hasStart || TargetGone) return;
        float p = _duration <= 0 ? 1f : (float)(local / _duration);
        var value = p >= 1f ? _end : _lerp(_start, _end, Easing.Evaluate(Ease, p));
        try
        {
            _set(value);
        }
        catch (Exception ex)
        {
            _hasStart = false;
            Runner.ReportError(ex, "a tween setter");
        }
    }
}
