using System.Globalization;

namespace Corvalune.Engine.Audio;

/// <summary>Reads note strings: "C5:1 E5:0.5 -:0.5 C4+E4+G4:2" (name, optional #/b, octave; beats, 1 when omitted).</summary>
internal static class NoteSequence
{
    static readonly int[] NaturalSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Pitches (empty for a rest) and lengths in beats; a <see cref="FormatException"/> names the bad token.</summary>
    public static List<(float[] Frequencies, float Beats)> Parse(string text)
    {
        var result = new List<(float[], float)>();
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var pitch = colon < 0 ? token : token[..colon];
            var beats = 1f;
            if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f)))
                throw new FormatException($"note '{token}' needs a positive number of beats after ':'");
            var frequencies = pitch is "-" or "r" ? [] : pitch.Split('+').Select(p => Frequency(p, token)).ToArray();
            result.Add((frequencies, beats));
        }
        if (result.Count == 0) throw new FormatException("the note sequence is empty");
        return result;
    }

    /// <summary>Equal temperament with A4 = 440 Hz.</summary>
    public static float Frequency(string name, string token)
    {
        if (name.Length < 2) throw Bad(token);
        var letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') throw Bad(token);
        var semitone = NaturalSemitones[letter - 'A'];
        var rest = name.AsSpan(1);
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < 0 || octave > 9)
            throw Bad(token);
        var midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    static FormatException Bad(string token) => new($"'{token}' is not a note such as C4, F#5, Bb3 or a rest '-'");
}
