using System.Numerics;

namespace Corvalune.Engine.Animation;

/// <summary>
/// A value at a time. Numbers live in <see cref="Value"/>: x for a single number (angle, alpha,
/// active as 0 or 1), xyz for position and scale, rgba for colour; sprite keys in <see cref="Sprite"/>.
/// </summary>
public readonly record struct AnimationKeyframe(float Time, Vector4 Value, string? Sprite = null);
