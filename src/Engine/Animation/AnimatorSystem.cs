using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Animation;

/// <summary>Steps every running animator once a frame, after the tweens and before LateUpdate.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    readonly List<Animator> _animators = new();
    readonly List<Animator> _buffer = new();
    readonly GameRuntime _runtime;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    AnimatorSystem(GameRuntime runtime) => _runtime = runtime;

    public static AnimatorSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new AnimatorSystem(r));

    public int FrameOrder => 10;

    public void FrameStep()
    {
        _buffer.Clear();
        _buffer.AddRange(_animators);
        foreach (var animator in _buffer)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try { animator.Step(); }
            catch (Exception ex) { _runtime.Log.Exception(ex, $"Animator on '{animator.Node.Name}'"); }
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>True the first time a content problem is reported in this game.</summary>
    internal bool FirstReport(string key) => _reported.Add(key);
}
