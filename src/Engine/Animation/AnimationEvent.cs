namespace Corvalune.Engine.Animation;

/// <summary>
/// At <see cref="Time"/> the animator calls the method <see cref="Function"/> (public or not, no
/// parameters or one string) on every component of its node that has one.
/// </summary>
public sealed record AnimationEvent(float Time, string Function, string? Argument = null);
