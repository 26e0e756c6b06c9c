using System.Numerics;

namespace Corvalune.DevTools;

/// <summary>
/// The fixed camera view every level is authored to: 11.25 × 20 world units centred on the origin.
/// Outlines may reach <see cref="Bleed"/> past it, so border walls can run under the frame.
/// </summary>
public static class LevelView
{
    public const float HalfWidth = 5.625f;
    public const float HalfHeight = 10f;
    public const float Bleed = 1f;

    public static bool Contains(Vector2 p, float margin = 0f) =>
        MathF.Abs(p.X) <= HalfWidth + margin && MathF.Abs(p.Y) <= HalfHeight + margin;
}
