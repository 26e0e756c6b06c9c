using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.UI;

/// <summary>
/// A text label in its node's rect. Lines break at "\n" and, with <see cref="wrap"/>, at the rect's
/// width as measured by the runtime's <see cref="ITextMeasurer"/> service (a monospace estimate when
/// none is registered). Not a raycast target unless asked, so labels never swallow presses.
/// </summary>
public sealed class Text : Graphic
{
    readonly List<string> _lines = new();
    string? _laidText;
    float _laidSize, _laidWidth;
    bool _laidWrap;
    ITextMeasurer? _laidMeasurer;

    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 40f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool wrap = true;

    public bool bold;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    public Text() => raycastTarget = false;

    /// <summary>The lines as drawn at the current rect width; cached until text, size, width or measurer change.</summary>
    public IReadOnlyList<string> Lines => Layout(rectTransform.Rect.Width, MeasurerOf(Runtime));

    internal List<string> Layout(float width, ITextMeasurer measurer)
    {
        var t = text ?? "";
        if (!string.Equals(t, _laidText, StringComparison.Ordinal) || _laidSize != fontSize || _laidWidth != width || _laidWrap != wrap || _laidMeasurer != measurer)
        {
            TextLayout.Wrap(t, fontSize, width, wrap, measurer, _lines);
            _laidText = t;
            _laidSize = fontSize;
            _laidWidth = width;
            _laidWrap = wrap;
            _laidMeasurer = measurer;
        }
        return _lines;
    }

    internal static ITextMeasurer MeasurerOf(GameRuntime runtime) =>
        runtime.Services.TryGet<ITextMeasurer>() ?? MonospaceTextMeasurer.Instance;
}
