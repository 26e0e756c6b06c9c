using System.Numerics;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The part of a level the player's screen shows: the game's camera at the origin, half a height
/// of 10 units, portrait 9:16. Levels are made to fit it; the editor outlines it.
/// </summary>
public static class AuthoringView
{
    public const float HalfHeight = 10f;

    public const float Aspect = 9f / 16f;

    public static Vector2 Size => new(HalfHeight * 2f * Aspect, HalfHeight * 2f);

    public static Vector2 Min => -Size / 2f;

    public static Vector2 Max => Size / 2f;
}
