namespace Corvalune.Engine.Audio;

/// <summary>Pitch wobble: <see cref="Rate"/> times a second, <see cref="Depth"/> semitones either way.</summary>
public sealed class SoundVibrato
{
    public float Rate { get; set; } = 5f;

    public float Depth { get; set; } = 0.2f;
}
