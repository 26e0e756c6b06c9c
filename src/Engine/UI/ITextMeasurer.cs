using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>Size of a line of text at a font size (canvas units in, canvas units out); wrapping depends on it.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
