namespace Corvalune.Engine.Tweening;

/// <summary>
/// A timeline of nested tweens and callbacks. Steps are laid out while it is built and the layout is
/// fixed once it starts. Within one frame, steps happen in time order (tied steps in the order they
/// were added), however long the frame. A sequence runs on linear time unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<SequenceEntry> _entries = new();
    SequenceEntry[] _ordered = [];
    double[] _boundaries = [];
    int _nextBoundary;
    double _length;
    double _joinAt;

    internal Sequence(TweenRunner runner) : base(runner, Ease.Linear) { }

    internal override double PassLength => _length;

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        _joinAt = _length;
        return Nest(_length, tween);
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the current end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureUnscheduled();
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval is a finite number of seconds, 0 or more");
        _joinAt = _length;
        _length += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the current end.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(_length, callback);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start of the pass, overlapping what is there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime);
        _joinAt = atTime;
        return Nest(atTime, tween);
    }

    /// <summary>Runs <paramref name="callback"/> at <paramref name="atTime"/> seconds from the start of the pass.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckTime(atTime);
        return AddCallback(atTime, callback);
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended, inserted or joined step (or interval), so both run together.</summary>
    public Sequence Join(Tween tween) => Nest(_joinAt, tween);

    public new Sequence SetEase(Ease ease) => (Sequence)base.SetEase(ease);

    public new Sequence SetDelay(float seconds) => (Sequence)base.SetDelay(seconds);

    public new Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => (Sequence)base.SetLoops(loops, loopType);

    public new Sequence SetUpdate(bool unscaledTime) => (Sequence)base.SetUpdate(unscaledTime);

    public new Sequence SetTarget(object? target) => (Sequence)base.SetTarget(target);

    public new Sequence OnComplete(Action callback) => (Sequence)base.OnComplete(callback);

    public new Sequence OnStepComplete(Action callback) => (Sequence)base.OnStepComplete(callback);

    public new Sequence Pause() => (Sequence)base.Pause();

    public new Sequence Play() => (Sequence)base.Play();

    Sequence Nest(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureUnscheduled();
        if (tween == this || tween.Runner != Runner)
            throw new ArgumentException("a sequence nests tweens of its own runner, never itself", nameof(tween));
        if (tween.Parent != null || tween.Stepped || !tween.IsActive)
            throw new InvalidOperationException("a tween joins one sequence, before it has started");
        if (tween.IsEndless)
            throw new ArgumentException("an endlessly looping tween cannot be nested", nameof(tween));
        tween.Parent = this;
        var entry = new SequenceEntry(start, tween, null);
        _entries.Add(entry);
        _length = Math.Max(_length, entry.End);
        return this;
    }

    Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureUnscheduled();
        _entries.Add(new SequenceEntry(at, null, callback));
        _length = Math.Max(_length, at);
        return this;
    }

    static void CheckTime(float atTime)
    {
        if (!(atTime >= 0f) || float.IsPositiveInfinity(atTime))
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "a time in a sequence is a finite number of seconds, 0 or more");
    }

    private protected override void Capture()
    {
        _ordered = _entries.OrderBy(e => e.Start).ToArray(); // stable: ties keep the order of adding
        _boundaries = _entries.SelectMany(e => new[] { e.Start, e.End }).Distinct().Order().ToArray();
    }

    private protected override void BeginPass()
    {
        _nextBoundary = 0;
        foreach (var e in _ordered)
        {
            e.Fired = false;
            e.Tween?.ResetForParentPass();
        }
    }

    private protected override void RenderPass(double local)
    {
        double at = Ease == Ease.Linear || _length <= 0 ? local : _length * Easing.Evaluate(Ease, (float)(local / _length));
        // Step through every start and end this frame passes, so long frames keep the order of events.
        while (_nextBoundary < _boundaries.Length && _boundaries[_nextBoundary] <= at + Epsilon)
        {
            RenderEntries(_boundaries[_nextBoundary++]);
            if (Stopped) return;
        }
        RenderEntries(at);
    }

    void RenderEntries(double at)
    {
        foreach (var e in _ordered)
        {
            if (e.Start > at + Epsilon) return;
            if (e.Tween != null)
            {
                e.Tween.Goto(at - e.Start);
            }
            else if (!e.Fired)
            {
                e.Fired = true;
                Fire(e.Callback);
            }
            if (Stopped) return;
        }
    }
}
