using System.Numerics;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// The threshold pass's settings for one look. Field values are summed blob weights (a lone
/// particle peaks at 1), so <see cref="Threshold"/> decides how far the surface sits from the
/// particles; <see cref="EdgeWidth"/> is the rim's width in world units.
/// </summary>
public readonly record struct LiquidStyle(
    float Threshold,
    float Opacity,
    Vector4 EdgeColor,
    float EdgeWidth,
    Vector3 CoreColor,
    float Core,
    float Glow)
{
    /// <summary>Translucent with a light rim and a slightly deeper middle.</summary>
    public static readonly LiquidStyle Water = new(0.45f, 0.78f, new Vector4(0.8f, 0.93f, 1f, 0.9f), 0.09f, new Vector3(0.08f, 0.28f, 0.62f), 0.35f, 0f);

    /// <summary>Opaque, a dark crust at the rim, a hot yellow core and a halo around it.</summary>
    public static readonly LiquidStyle Lava = new(0.45f, 1f, new Vector4(0.62f, 0.1f, 0.02f, 0.8f), 0.07f, new Vector3(1f, 0.78f, 0.25f), 0.65f, 0.55f);

    public static readonly LiquidStyle Poison = new(0.45f, 0.88f, new Vector4(0.8f, 1f, 0.5f, 0.8f), 0.08f, new Vector3(0.2f, 0.45f, 0.08f), 0.35f, 0.15f);

    /// <summary>Solid, with a darker outline like a cut stone.</summary>
    public static readonly LiquidStyle Stone = new(0.5f, 1f, new Vector4(0.24f, 0.24f, 0.27f, 0.95f), 0.07f, new Vector3(0.42f, 0.42f, 0.45f), 0.3f, 0f);

    public static LiquidStyle For(LiquidLook look) => look switch
    {
        LiquidLook.Water => Water,
        LiquidLook.Lava => Lava,
        LiquidLook.Poison => Poison,
        _ => Stone,
    };
}
