using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this node's tree. Triggers wait until a transition
/// consumes them; a trigger no transition listens for does nothing. Each pass of a clip runs each of
/// its events exactly once, also when one long frame jumps over several. Switching the node off
/// resets the machine: it starts again in the default state when switched back on.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Bounds the work of one frame for a very short looping clip; further whole passes are skipped.</summary>
    const int MaxPassesPerStep = 64;

    HashSet<string> _triggers = new();
    Dictionary<AnimationClip, Node?[]> _bindings = new();
    List<Component> _receivers = new();
    AnimatorController? _controller;
    AnimatorState? _state;
    float _passTime, _stateTime;
    int _passes, _generation;
    bool _passStarted;

    /// <summary>Name of the controller in the runtime's <see cref="AnimationLibrary"/>; used when <see cref="Controller"/> is not set.</summary>
    public string? controllerName;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>Plays on real time, ignoring the clock's time scale (overlays that run while the game is paused).</summary>
    public bool unscaledTime;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            _bindings.Clear();
        }
    }

    public string? CurrentState => _state?.Name;

    /// <summary>True while the current state's clip loops or has not reached its end.</summary>
    public bool IsPlaying => _state?.Clip is { } clip && (clip.Loop || _passTime < clip.Length);

    /// <summary>Clip lengths played in the current state (past 1 after a looping clip's first pass).</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0f } clip
        ? (clip.Loop ? _passes + _passTime / clip.Length : _passTime / clip.Length)
        : (_passStarted ? 1f : 0f);

    public void SetTrigger(string name)
    {
        if (Resolve() is { } c && !c.UsesTrigger(name)) return;
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters <paramref name="state"/> from its start; the pose follows on the next animation step.</summary>
    public void Play(string state)
    {
        var c = Resolve();
        var s = c?.GetState(state);
        if (s == null)
        {
            Runtime.Log.Error($"Animator on '{Node.Name}': no state '{state}' in controller '{c?.Name ?? controllerName}'");
            return;
        }
        Enter(s);
    }

    protected internal override void OnEnable() => AnimatorSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        AnimatorSystem.Of(Runtime).Remove(this);
        _state = null;
        _triggers.Clear();
    }

    protected internal override void OnCloned()
    {
        _triggers = new HashSet<string>();
        _bindings = new Dictionary<AnimationClip, Node?[]>();
        _receivers = new List<Component>();
        _state = null;
    }

    internal void Step()
    {
        if (Resolve() is not { } controller) return;
        var clock = Runtime.Clock;
        float dt = (unscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * speed;
        if (_state == null) Enter(controller.DefaultState);
        TryTransition(controller);
        Advance(dt * _state!.Speed);
        if (IsActiveAndEnabled && _state != null && TryTransition(controller)) Advance(0f);
    }

    AnimatorController? Resolve()
    {
        if (_controller != null || string.IsNullOrEmpty(controllerName)) return _controller;
        _controller = Runtime.Services.TryGet<AnimationLibrary>()?.FindController(controllerName);
        if (_controller == null) ReportOnce($"controller:{controllerName}", $"Animator on '{Node.Name}': no animator controller named '{controllerName}'");
        return _controller;
    }

    void Enter(AnimatorState state)
    {
        _state = state;
        _passTime = 0f;
        _stateTime = 0f;
        _passes = 0;
        _passStarted = false;
        _generation++;
    }

    bool TryTransition(AnimatorController controller)
    {
        var current = _state!;
        foreach (var t in controller.AnyStateTransitions)
            if ((t.CanTransitionToSelf || t.To != current.Name) && TryFire(controller, t)) return true;
        foreach (var t in controller.TransitionsFrom(current.Name))
            if (TryFire(controller, t)) return true;
        return false;
    }

    bool TryFire(AnimatorController controller, AnimatorTransition t)
    {
        if (t.Trigger != null && !_triggers.Contains(t.Trigger)) return false;
        if (t.ExitTime is { } exit && !(_passStarted && NormalizedTime >= exit)) return false;
        if (t.Trigger != null) _triggers.Remove(t.Trigger);
        Enter(controller.GetState(t.To)!);
        return true;
    }

    void Advance(float dt)
    {
        var state = _state!;
        if (!(dt > 0f)) dt = 0f;
        _stateTime += dt;
        var clip = state.Clip;
        bool first = !_passStarted;
        _passStarted = true;
        if (clip == null) return;
        int generation = _generation;
        float length = clip.Length;
        float from = _passTime;
        if (!clip.Loop || length <= 0f)
        {
            float to = MathF.Min(from + dt, length);
            _passTime = to;
            Sample(clip, to);
            Fire(clip, from, to, first, generation);
            return;
        }
        float remaining = dt;
        for (int pass = 0; ; pass++)
        {
            if (from + remaining < length)
            {
                _passTime = from + remaining;
                Sample(clip, _passTime);
                Fire(clip, from, _passTime, first, generation);
                return;
            }
            remaining -= length - from;
            _passTime = length;
            Sample(clip, length);
            if (!Fire(clip, from, length, first, generation)) return;
            _passes++;
            from = 0f;
            _passTime = 0f;
            first = true;
            if (pass == MaxPassesPerStep) remaining %= length;
        }
    }

    /// <summary>Runs the events in (from, to], or [from, to] at the start of a pass; false once an event changed the state or stopped the animator.</summary>
    bool Fire(AnimationClip clip, float from, float to, bool includeFrom, int generation)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            int received = AnimationMessenger.Send(Node, e, _receivers, Runtime.Log);
            if (received == 0) ReportOnce($"event:{e.Function}", $"Animator on '{Node.Name}': animation event '{e.Function}' of clip '{clip.Name}' has no receiver");
            if (generation != _generation || !IsActiveAndEnabled || _state == null) return false;
        }
        return true;
    }

    void Sample(AnimationClip clip, float time)
    {
        if (clip.Tracks.Count == 0) return;
        if (!_bindings.TryGetValue(clip, out var targets))
        {
            targets = new Node?[clip.Tracks.Count];
            for (int i = 0; i < targets.Length; i++)
            {
                var path = clip.Tracks[i].Path;
                targets[i] = path.Length == 0 ? Node : Node.Find(path);
                if (targets[i] == null) ReportOnce($"path:{clip.Name}:{path}", $"Animator on '{Node.Name}': clip '{clip.Name}' animates '{path}', which is not below it");
            }
            _bindings[clip] = targets;
        }
        AnimationSampler.Apply(clip, targets, time);
    }

    /// <summary>Once per game, not per animator: every copy of a fish shares its content's problem.</summary>
    void ReportOnce(string key, string message)
    {
        if (AnimatorSystem.Of(Runtime).FirstReport(key)) Runtime.Log.Error(message);
    }
}
