using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tweening;

/// <summary>
/// Something that changes over time on the <see cref="TweenRunner"/>: a value tween or a
/// <see cref="Sequence"/>. Its timeline is an optional delay, then one or more passes. Only its
/// end or a caller's <see cref="Kill"/> stops it: a destroyed target merely stops being touched,
/// so callbacks further on still happen on time. Setters return the tween for chaining.
/// </summary>
public abstract class Tween
{
    /// <summary>Times this close to a step count as reached, so sums of frame times land on authored times.</summary>
    internal const double Epsilon = 1e-5;

    float _delay;
    int _loops = 1;
    int _passesDone;
    bool _begun;
    bool _captured;
    bool _killed;
    bool _complete;
    bool _paused;
    double _playTime;
    Action? _onComplete;
    Action? _onStepComplete;

    private protected Tween(TweenRunner runner, Ease ease)
    {
        Runner = runner;
        Ease = ease;
    }

    internal TweenRunner Runner { get; }

    /// <summary>The sequence this tween was nested in; the sequence then drives it.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Local time (delay included) of a top-level tween, advanced by the runner.</summary>
    internal double Time { get; set; }

    /// <summary>Whether the runner has advanced this tween at least once.</summary>
    internal bool Stepped { get; set; }

    internal float CreatedAt { get; set; }

    internal float CreatedAtUnscaled { get; set; }

    /// <summary>Length of one pass in seconds.</summary>
    internal abstract double PassLength { get; }

    /// <summary>Delay plus every pass; infinite for an endless loop.</summary>
    internal double TotalLength => _delay + (_loops < 0 ? double.PositiveInfinity : PassLength * _loops);

    internal bool IsEndless => _loops < 0;

    internal bool IsPaused => _paused;

    internal bool Stopped => _killed || (Parent?.Stopped ?? false);

    /// <summary>The curve of each pass: <see cref="Easing.Default"/> for value tweens, linear for sequences.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Seconds waited before the first pass.</summary>
    public float Delay => _delay;

    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops => _loops;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _passesDone;

    /// <summary>True when the tween follows unscaled time, so it runs on while the game is paused by time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>What the tween changes (a node or a renderer), or null; <see cref="TweenRunner.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of every pass together, delay excluded; infinite for an endless loop.</summary>
    public float Duration => _loops < 0 ? float.PositiveInfinity : (float)(PassLength * _loops);

    /// <summary>Seconds played since the delay ended, across passes.</summary>
    public float Elapsed => (float)_playTime;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_complete;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>The last pass has ended (a killed tween is not complete unless killed with completion).</summary>
    public bool IsComplete => _complete;

    /// <summary>Sets the curve; on a sequence it bends the sequence's whole timeline.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the first pass; set it before the tween starts or is nested.</summary>
    public Tween SetDelay(float seconds)
    {
        EnsureUnscheduled();
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is a finite number of seconds, 0 or more");
        _delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: for ever; 0 and 1 both mean one pass); set it before the tween starts or is nested.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        EnsureUnscheduled();
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is -1 (for ever) or a count");
        if (loopType != LoopType.Restart) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "unknown loop type");
        _loops = loops == 0 ? 1 : loops;
        return this;
    }

    /// <summary>Follows unscaled time when true. A nested tween follows its outermost sequence instead.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        IsUnscaled = unscaledTime;
        return this;
    }

    /// <summary>Names what the tween changes, so it can be killed by target and leaves a destroyed node or component alone.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs once when the last pass ends (replaces an earlier callback).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Runs at the end of every pass, before <see cref="OnComplete"/> on the last (replaces an earlier callback).</summary>
    public Tween OnStepComplete(Action callback)
    {
        _onStepComplete = callback;
        return this;
    }

    /// <summary>Stops the runner advancing this tween until <see cref="Play"/>; nested tweens follow their sequence instead.</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween where it stopped.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end, so end
    /// values are set and the callbacks still ahead run in order (an endless loop ends its current pass).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (_loops < 0) _loops = _passesDone + 1;
            Goto(double.PositiveInfinity);
        }
        _killed = true;
    }

    /// <summary>Advances a top-level tween by <paramref name="seconds"/>.</summary>
    internal void Advance(double seconds)
    {
        Stepped = true;
        Time += seconds;
        Goto(Time);
    }

    /// <summary>Brings the tween to local time <paramref name="time"/> (delay included), running what it passes.</summary>
    internal void Goto(double time)
    {
        if (_killed || _complete) return;
        if (!_begun)
        {
            if (time + Epsilon < _delay) return;
            _begun = true;
            if (!_captured)
            {
                _captured = true;
                Capture();
            }
        }
        double play = Math.Max(0.0, time - _delay);
        double pass = PassLength;
        while (play + Epsilon >= (_passesDone + 1) * pass)
        {
            _playTime = (_passesDone + 1) * pass;
            RenderPass(pass);
            if (Stopped) return;
            _passesDone++;
            Fire(_onStepComplete);
            if (_loops >= 0 && _passesDone >= _loops)
            {
                _complete = true;
                Fire(_onComplete);
                return;
            }
            if (Stopped) return;
            BeginPass();
            if (pass <= Epsilon) return; // an endless loop of no length runs one pass per step
        }
        double local = Math.Max(0.0, play - _passesDone * pass);
        _playTime = _passesDone * pass + local;
        RenderPass(local);
    }

    /// <summary>Rewinds a nested tween for a new pass of its sequence, keeping the start values it captured.</summary>
    internal void ResetForParentPass()
    {
        _begun = false;
        _complete = false;
        _passesDone = 0;
        _playTime = 0;
        BeginPass();
    }

    /// <summary>Runs a caller's code; a failure is logged and the tween goes on.</summary>
    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Runner.ReportError(ex, "a tween callback"); }
    }

    internal bool TargetGone => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed || c.Node == null || c.Node.IsDestroyed,
        _ => false,
    };

    /// <summary>Called once, when the first pass begins: value tweens read their start here.</summary>
    private protected abstract void Capture();

    /// <summary>Shows the current pass at <paramref name="local"/> seconds into it.</summary>
    private protected abstract void RenderPass(double local);

    /// <summary>Called before each pass after the first.</summary>
    private protected virtual void BeginPass() { }

    private protected void EnsureUnscheduled()
    {
        if (Parent != null || Stepped || _begun)
            throw new InvalidOperationException("set a tween's delay, loops and steps before it starts or joins a sequence");
    }
}
