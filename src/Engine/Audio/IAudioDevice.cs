namespace Corvalune.Engine.Audio;

/// <summary>
/// The machine's sound output. Sources talk only to this, so the game runs the same with speakers,
/// without them, and in tests. Called on the main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice of <paramref name="clip"/>; voices overlap freely.</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops the voice; unknown or finished voices are ignored.</summary>
    void Stop(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>True while the voice sounds; a looping voice plays until stopped.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Seconds into the clip the voice has reached (wrapped for loops); 0 when it is not playing.</summary>
    float GetTime(AudioVoice voice);

    /// <summary>Once per frame on the main thread: feeds streams and forgets finished voices.</summary>
    void Update();
}
