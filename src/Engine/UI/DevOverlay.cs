using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.UI;

/// <summary>
/// The immediate-mode overlay behind <see cref="IImmediateGui"/>: each frame the event system clears
/// it, hands it the pointer, and runs every <see cref="IOnGui"/>; what they draw is appended on top
/// of the canvases by <see cref="UiDrawList"/>.
/// </summary>
public sealed class DevOverlay : IImmediateGui
{
    const float LineSpacing = 1.15f;

    readonly List<UiDrawCommand> _commands = new();
    readonly List<string> _lines = new();
    Vector2 _pointer, _pressPosition;
    bool _down, _up;

    public Vector2 ScreenSize { get; private set; }

    public GuiStyle ButtonStyle { get; } = new()
    {
        alignment = TextAnchor.MiddleCenter,
        background = new Color(0.15f, 0.15f, 0.2f, 0.85f),
    };

    /// <summary>This frame's overlay draws, in order.</summary>
    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>Set in the frame a press lands on an overlay button, so nothing under it takes the press.</summary>
    public bool TookPress { get; private set; }

    internal void Begin(Vector2 screenSize, Vector2 pointer, bool down, bool up)
    {
        _commands.Clear();
        ScreenSize = screenSize;
        _pointer = pointer;
        _down = down;
        _up = up;
        if (down) _pressPosition = pointer;
        TookPress = false;
    }

    public void Label(UiRect rect, string text, GuiStyle style)
    {
        TextLayout.Wrap(text ?? "", style.fontSize, rect.Width, wrap: false, MonospaceTextMeasurer.Instance, _lines);
        float lineHeight = style.fontSize * LineSpacing;
        float block = (_lines.Count - 1) * lineHeight + style.fontSize;
        float top = Row(style.alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.YMax - block,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0) continue;
            _commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(rect.X, top + i * lineHeight, rect.Width, style.fontSize),
                Color = style.textColor,
                Text = _lines[i],
                FontSize = style.fontSize,
                Alignment = style.alignment,
            });
        }
    }

    public bool Button(UiRect rect, string text) => Button(rect, text, ButtonStyle);

    public bool Button(UiRect rect, string text, GuiStyle style)
    {
        if (style.background.A > 0f)
            _commands.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = rect, Color = style.background });
        Label(rect, text, style);
        if (_down && rect.Contains(_pointer)) TookPress = true;
        return _up && rect.Contains(_pressPosition) && rect.Contains(_pointer);
    }

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    internal static int Row(TextAnchor a) => (int)a / 3;
}
