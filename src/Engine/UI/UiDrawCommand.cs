using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.UI;

/// <summary>
/// One thing to draw over the world, in screen pixels (y down). Draw the unrotated
/// <see cref="Rect"/> rotated clockwise by <see cref="Rotation"/> degrees about the point
/// <see cref="Origin"/> (pixels from the rect's top-left corner); with raylib that is a destination
/// rectangle at Rect.X + Origin.X, Rect.Y + Origin.Y, origin Origin, rotation Rotation. When
/// <see cref="HasClip"/> is set, scissor to <see cref="Clip"/>. <see cref="Color"/> already carries
/// every group's opacity and the control's state tint.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public UiRect Rect { get; init; }

    public Vector2 Origin { get; init; }

    public float Rotation { get; init; }

    /// <summary>
    /// A mirroring scale: draw the content upside down inside <see cref="Rect"/> (a negative source
    /// height), then rotate. A horizontal mirror arrives as this flip plus 180 degrees. Text ignores it.
    /// </summary>
    public bool FlipVertical { get; init; }

    /// <summary>Art key under content/sprites; null for a solid colour.</summary>
    public string? Sprite { get; init; }

    public Color Color { get; init; }

    public bool PreserveAspect { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; }

    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    /// <summary>Nine-slice margins in pixels: left (X), bottom (Y), right (Z), top (W).</summary>
    public Vector4 SliceBorder { get; init; }

    public string? Text { get; init; }

    /// <summary>Pixels.</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Bold { get; init; }

    public UiRect Clip { get; init; }

    public bool HasClip { get; init; }
}
