using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>Headless stand-in for a font: every character is 0.55 × the font size wide, a line is one font size high.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;

    public static readonly MonospaceTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize) => new(text.Length * CharWidth * fontSize, fontSize);
}
