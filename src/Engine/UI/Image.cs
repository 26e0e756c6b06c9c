using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>A sprite (art key) stretched over the node's rect; no sprite draws a plain colour.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public string? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom,
    /// 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Fits the sprite inside the rect at its own aspect instead of stretching; the back end knows the art's size.</summary>
    public bool preserveAspect;

    /// <summary>Nine-slice margins in canvas units: left, bottom, right, top.</summary>
    public Vector4 sliceBorder;

    /// <summary>Drawn fraction for <see cref="ImageType.Filled"/>, kept in 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public string? Sprite { get => sprite; set => sprite = value; }
}
