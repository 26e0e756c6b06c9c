using System.Numerics;

namespace Corvalune.Engine.Input;

/// <summary>A touch this frame; screen position in pixels with y down from the top-left corner.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
