namespace Corvalune.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles travels to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations; never turns more than half a circle.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles as written, so an end of 720° spins twice.</summary>
    FastBeyond360,
}
