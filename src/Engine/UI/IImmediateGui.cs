using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>
/// The development overlay, drawn in screen pixels (y down) on top of every canvas. Calls made in
/// <see cref="IOnGui.OnGUI"/> draw this frame; <see cref="Button(UiRect, string)"/> reports its
/// click in the same call.
/// </summary>
public interface IImmediateGui
{
    Vector2 ScreenSize { get; }

    /// <summary>The default button look; copy it to change it.</summary>
    GuiStyle ButtonStyle { get; }

    void Label(UiRect rect, string text, GuiStyle style);

    /// <summary>True in the frame a press that began inside the rect is released inside it.</summary>
    bool Button(UiRect rect, string text);

    bool Button(UiRect rect, string text, GuiStyle style);
}
