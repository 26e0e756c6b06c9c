namespace brevik.Corvalune.UI;

/// <summary>The icon of one goal type in the HUD's target frame; the frame looks entries up by position.</summary>
public sealed class LevelTarget
{
    public LevelTargetType type;

    /// <summary>Art key of the goal's icon.</summary>
    public string sprt = "";
}
