/*
 * Turns a string into display lines for Text.Layout, asking the given measurer for each width.
 * Wrap splits paragraphs and keeps those that fit; WrapParagraph fills lines word by word, and
 * FittingPrefix cuts words too wide for a line.
 */
namespace Corvalune.Engine.UI;

/// <summary>
/// Breaks text into lines: at every "\n", and (when wrapping) greedily at spaces so no line is
/// wider than the rect; a single word wider than the rect is split between characters.
/// </summary>
public static class TextLayout
{
    public static void Wrap(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, List<string> lines)
    {
        // The caller's list is refilled in place, so earlier lines must go first; empty text still
        // yields one empty line.
        lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (!wrap || Width(paragraph, fontSize, measurer) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, fontSize, maxWidth, measurer, lines);
        }
    }

    static void WrapParagraph(string paragraph, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> lines)
    {
        var line = "";
        // Dropping empty entries collapses runs of spaces, but only in paragraphs that need
        // wrapping.
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Width(candidate, fontSize, measurer) <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // At 10 units a character and width 50, "abcdefg" gives "abcde" and leaves "fg" for
            // the next word to join.
            while (line.Length > 1 && Width(line, fontSize, measurer) > maxWidth)
            {
                int fit = FittingPrefix(line, fontSize, maxWidth, measurer);
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        lines.Add(line);
    }

    static int FittingPrefix(string word, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        // Starting at one character guarantees progress even when nothing fits.
        int n = 1;
        while (n < word.Length && Width(word[..(n + 1)], fontSize, measurer) <= maxWidth) n++;
        return n;
    }

    static float Width(string s, float fontSize, ITextMeasurer measurer) => measurer.Measure(s, fontSize).X;
}
