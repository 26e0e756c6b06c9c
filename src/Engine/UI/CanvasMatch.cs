namespace Corvalune.Engine.UI;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum CanvasMatch
{
    /// <summary>Reference height fills the screen height; width follows the screen's aspect.</summary>
    Height,

    /// <summary>The whole reference resolution fits on screen (the smaller of the two ratios).</summary>
    Min,
}
