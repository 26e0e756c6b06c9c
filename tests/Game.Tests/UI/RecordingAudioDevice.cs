using Corvalune.Engine.Audio;
using Corvalune.Engine.Timing;

namespace Corvalune.Game.Tests.UI;

/// <summary>A silent device that notes each clip as it starts, with whatever the test wants to know at that moment.</summary>
sealed class RecordingAudioDevice(Clock clock) : IAudioDevice
{
    readonly SilentAudioDevice _inner = new(clock);

    /// <summary>Called as each clip starts; its result is recorded beside the clip's name.</summary>
    public Func<string>? Note { get; set; }

    public List<string> Played { get; } = new();

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(Note == null ? clip.Name : $"{clip.Name}:{Note()}");
        return _inner.Play(clip, volume, loop);
    }

    public void Stop(AudioVoice voice) => _inner.Stop(voice);

    public void SetVolume(AudioVoice voice, float volume) => _inner.SetVolume(voice, volume);

    public bool IsPlaying(AudioVoice voice) => _inner.IsPlaying(voice);

    public float GetTime(AudioVoice voice) => _inner.GetTime(voice);

    public void Update() => _inner.Update();
}
