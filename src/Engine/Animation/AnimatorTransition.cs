namespace Corvalune.Engine.Animation;

/// <summary>
/// A way out of <see cref="From"/> (null: from any state) into <see cref="To"/>. It fires when its
/// <see cref="Trigger"/> is set (consuming it) and, with an <see cref="ExitTime"/>, once the state
/// has played that many clip lengths (1 = the clip's end). It needs one or both.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, float? ExitTime = null, bool CanTransitionToSelf = true);
