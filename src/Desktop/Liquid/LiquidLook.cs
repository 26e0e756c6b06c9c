namespace Corvalune.Desktop.Liquid;

/// <summary>How a liquid's surface is drawn; each look has its own threshold pass.</summary>
public enum LiquidLook
{
    Water,
    Lava,
    Poison,
    Stone,
}
