namespace Corvalune.Engine.Audio;

/// <summary>What <see cref="SilentAudioDevice"/> knows of one voice; tests read it to see what sounded.</summary>
public sealed class SilentVoice(AudioVoice voice, AudioClip clip, bool loop, float startedAt, float volume)
{
    public AudioVoice Voice { get; } = voice;

    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    /// <summary>Unscaled runtime seconds at which the voice started.</summary>
    public float StartedAt { get; } = startedAt;

    public float Volume { get; internal set; } = volume;
}
