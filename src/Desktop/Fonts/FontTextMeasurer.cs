using System.Numerics;
using Corvalune.Engine.UI;

namespace Corvalune.Desktop.Fonts;

/// <summary>Text sizes from the real font, so the UI wraps lines where they will really end.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    readonly FontFace _face;

    public FontTextMeasurer(FontFace face) => _face = face;

    /// <summary>Glyph metrics scale linearly, so canvas units in give canvas units out.</summary>
    public Vector2 Measure(string text, float fontSize) => _face.Measure(text, fontSize);
}
