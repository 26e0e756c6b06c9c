namespace Corvalune.Engine.Animation;

/// <summary>A state of a controller: the clip it plays (none for an empty state) at a speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);
