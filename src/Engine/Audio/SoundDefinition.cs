namespace Corvalune.Engine.Audio;

/// <summary>A sound as a designer writes it (content/sounds/*.json); the format is in docs/sound-format.md.</summary>
public sealed class SoundDefinition
{
    /// <summary>Beats per minute for note sequences and loop lengths.</summary>
    public float Tempo { get; set; } = 120f;

    /// <summary>Peak level the mixed sound is scaled to (0..1], so a clip never clips.</summary>
    public float Gain { get; set; } = 0.8f;

    /// <summary>A music loop: exactly <see cref="Beats"/> long, with note tails wrapped into the head.</summary>
    public bool Loop { get; set; }

    public float Beats { get; set; }

    /// <summary>Fixed length in seconds for a one-shot; by default it ends when the last note has faded.</summary>
    public float? Length { get; set; }

    /// <summary>Seed of the noise oscillators, so a sound is the same every time it is built.</summary>
    public int Seed { get; set; } = 1;

    public SoundLayer[] Layers { get; set; } = [];
}
