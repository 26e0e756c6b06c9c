namespace Corvalune.Engine.Rendering;

/// <summary>The look keys a liquid spawner may name; each has its own surface pass in the renderer.</summary>
public static class LiquidLooks
{
    public const string Water = "water";
    public const string Lava = "lava";
    public const string Poison = "poison";
    public const string Stone = "stone";

    public static readonly IReadOnlyList<string> All = [Water, Lava, Poison, Stone];

    public static bool IsKnown(string? look) => look != null && All.Contains(look);
}
