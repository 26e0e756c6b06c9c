/*
 * Checks a set of states and transitions once, in the constructor, and indexes them for lookup by
 * name. Animator then asks UsesTrigger before it stores a trigger, and walks AnyStateTransitions
 * and TransitionsFrom to pick its next state. The current state and the pending triggers live in
 * each Animator, not here, which is what lets several share one controller.
 */
namespace Corvalune.Engine.Animation;

/// <summary>
/// A trigger-driven state machine shared by any number of animators. Transitions are tried in
/// order: those from any state first, then those of the current state; the first that can fire does.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> _states;
    readonly Dictionary<string, AnimatorTransition[]> _from;
    readonly HashSet<string> _triggers;

    public AnimatorController(string name, string defaultState, IEnumerable<AnimatorState> states, IEnumerable<AnimatorTransition> transitions)
    {
        Name = name;
        _states = new Dictionary<string, AnimatorState>();
        foreach (var s in states)
            if (!_states.TryAdd(s.Name, s)) throw new ArgumentException($"state '{s.Name}' is defined twice");
        if (!_states.ContainsKey(defaultState)) throw new ArgumentException($"default state '{defaultState}' is not a state");
        DefaultState = _states[defaultState];
        // Copied to an array because the sequence is walked several times below.
        var all = transitions.ToArray();
        foreach (var t in all)
        {
            if (t.From != null && !_states.ContainsKey(t.From)) throw new ArgumentException($"a transition starts at '{t.From}', which is not a state");
            // Animator.TryFire enters GetState(t.To) without a null check and relies on this test.
            if (!_states.ContainsKey(t.To)) throw new ArgumentException($"a transition leads to '{t.To}', which is not a state");
            // With neither condition, Animator.TryFire would let the transition fire on every
            // attempt.
            if (t.Trigger == null && t.ExitTime == null) throw new ArgumentException($"the transition to '{t.To}' needs a trigger or an exit time");
        }
        AnyStateTransitions = all.Where(t => t.From == null).ToArray();
        // GroupBy keeps the given order within each group, so of two transitions leaving one state
        // the one listed earlier is tried first.
        _from = all.Where(t => t.From != null).GroupBy(t => t.From!).ToDictionary(g => g.Key, g => g.ToArray());
        _triggers = all.Where(t => t.Trigger != null).Select(t => t.Trigger!).ToHashSet();
    }

    public string Name { get; }

    public AnimatorState DefaultState { get; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public IReadOnlyList<AnimatorTransition> TransitionsFrom(string state) => _from.TryGetValue(state, out var t) ? t : [];

    /// <summary>Whether any transition listens for <paramref name="trigger"/>; other triggers are ignored.</summary>
    public bool UsesTrigger(string trigger) => _triggers.Contains(trigger);

    public override string ToString() => Name;
}
