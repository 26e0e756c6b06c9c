namespace Corvalune.Engine.Rendering;

/// <summary>
/// Whether the hazardous liquids are drawn with a pattern on top of their colour (embers and glow
/// on lava, bubbles on poison), so telling them apart never depends on colour alone.
/// </summary>
public sealed class LiquidPatterns
{
    public bool Enabled { get; set; }
}
