using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>One level of the level map: its number, its goal, and whether it is passed, current or locked.</summary>
public sealed class PopupLevelMapTile : Component
{
    /// <summary>The level number this tile stands for; 0 while the tile is unused.</summary>
    public int level;

    public CustomButton button = null!;

    public Text numberText = null!;

    public Image goalIcon = null!;

    public Node passedMark = null!;

    public Node currentMark = null!;

    public Node lockedMark = null!;
}
