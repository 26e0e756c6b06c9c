namespace Corvalune.Engine.Audio;

/// <summary>
/// One voice of a sound: either a single tone (<see cref="Frequency"/> for <see cref="Duration"/>
/// seconds) or a sequence of notes in beats (<see cref="Notes"/>). Layers are mixed.
/// </summary>
public sealed class SoundLayer
{
    public string Wave { get; set; } = "";

    /// <summary>Share of the period a square wave is high.</summary>
    public float Duty { get; set; } = 0.5f;

    public float Gain { get; set; } = 1f;

    /// <summary>Seconds from the start of the sound to the layer's first note.</summary>
    public float Start { get; set; }

    /// <summary>Beats from the start of the sound to the layer's first note; added to <see cref="Start"/>.</summary>
    public float At { get; set; }

    public float? Frequency { get; set; }

    public float Duration { get; set; }

    /// <summary>Notes "C5:1" (name, octave, beats), chords "C4+E4+G4:2", rests "-:1", separated by spaces.</summary>
    public string? Notes { get; set; }

    /// <summary>How many times the note sequence is played back to back.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>Semitones the pitch glides over each note (negative falls).</summary>
    public float Sweep { get; set; }

    public SoundEnvelope Envelope { get; set; } = new();

    public SoundVibrato? Vibrato { get; set; }

    public SoundArpeggio? Arpeggio { get; set; }

    /// <summary>Low-pass cutoff in Hz at the note's start; none when absent.</summary>
    public float? Lowpass { get; set; }

    /// <summary>Cutoff reached at the note's end (a filter sweep); the start cutoff when absent.</summary>
    public float? LowpassEnd { get; set; }
}
