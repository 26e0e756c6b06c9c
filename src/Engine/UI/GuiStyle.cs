using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.UI;

/// <summary>Look of an overlay label or button; copy one to change it locally.</summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        alignment = other.alignment;
        textColor = other.textColor;
        fontSize = other.fontSize;
        background = other.background;
    }

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public Color textColor = Color.White;

    /// <summary>Pixels.</summary>
    public float fontSize = 24f;

    /// <summary>Fill behind the text; fully transparent draws none.</summary>
    public Color background = Color.Clear;
}
