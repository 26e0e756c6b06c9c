/*
 * Sets up the world for the audio tests: the device runs on the runtime's own clock, so running
 * frames through Seconds is what makes voices progress and end.
 */
using Corvalune.Engine.Audio;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Tests.Audio;

/// <summary>A runtime with a silent device registered, and clips of exact lengths.</summary>
sealed class AudioWorld
{
    public AudioWorld()
    {
        Runtime = new GameRuntime(new Log(Sink));
        Device = new SilentAudioDevice(Runtime.Clock);
        Runtime.Services.Set<IAudioDevice>(Device);
        // Source adds its node to the active scene, so one must exist before it is called.
        Runtime.Scenes.CreateScene("Test");
    }

    public CapturingLogSink Sink { get; } = new();

    public GameRuntime Runtime { get; }

    public SilentAudioDevice Device { get; }

    public AudioSource Source(string name = "source") =>
        Runtime.Scenes.ActiveScene!.CreateNode(name).AddComponent<AudioSource>();

    /// <summary>
    /// The samples are zeros, since length is what matters; a fraction of a sample is cut off.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)(seconds * SoundSynth.SampleRate)], SoundSynth.SampleRate);

    /// <summary>Advances whole frames of 1/50 s.</summary>
    public void Seconds(float seconds) => Runtime.Run((int)MathF.Round(seconds * 50f), 0.02f);
}
