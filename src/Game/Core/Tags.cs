using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// Every tag a node may carry. Level objects route their contacts by these strings, so a mistyped
/// tag would silently switch a rule off; the content checker refuses any tag not listed here.
/// A new kind of object adds its tag to <see cref="All"/>.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string PlayerCollecting = "Player_Collecting";
    public const string TrapLava = "Trap_Lava";
    public const string TrapPoison = "Trap_Poison";
    public const string Bomb = "Bomb";
    public const string Enemy = "Enemy";
    public const string Brick = "Brick";
    public const string Sea = "Sea";
    public const string WhirlPool = "WhirlPool";
    public const string CollectableItem = "Collectable-Item";
    public const string MetaballLiquid = "Metaball_liquid";

    /// <summary>Water and stone units: no rule reacts to these, but two units meet only when their tags differ.</summary>
    public const string Water = "Water";
    public const string Stone = "Stone";

    /// <summary>The engine's own: the default, and the camera the game draws with.</summary>
    public const string MainCamera = "MainCamera";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Node.Untagged, MainCamera,
        Player, PlayerCollecting, TrapLava, TrapPoison, Bomb, Enemy, Brick, Sea, WhirlPool, CollectableItem, MetaballLiquid,
        Water, Stone,
    };

    public static bool IsKnown(string tag) => All.Contains(tag);
}
