namespace Corvalune.Engine.Audio;

/// <summary>Steps through <see cref="Steps"/> (semitones above the note) <see cref="Rate"/> times a second: a chord from one voice.</summary>
public sealed class SoundArpeggio
{
    public float Rate { get; set; } = 20f;

    public float[] Steps { get; set; } = [0f, 4f, 7f];
}
