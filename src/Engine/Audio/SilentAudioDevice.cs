using Corvalune.Engine.Timing;

namespace Corvalune.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: each voice lasts its clip's length on the runtime's unscaled clock
/// (sound does not slow down with the time scale), so <c>isPlaying</c> is right in headless runs.
/// It forgets finished voices and remembers only the latest <see cref="HistoryLength"/> started ones, so
/// hours of play keep its memory flat.
/// </summary>
public sealed class SilentAudioDevice(Clock clock) : IAudioDevice
{
    readonly Dictionary<int, SilentVoice> _voices = new();
    /// <summary>How many of the latest started voices <see cref="Started"/> keeps.</summary>
    public const int HistoryLength = 256;

    readonly Queue<SilentVoice> _started = new();
    int _lastId;

    /// <summary>Voices the device still holds: those sounding, and finished ones until the next <see cref="Update"/>.</summary>
    public int HeldVoices => _voices.Count;

    /// <summary>Voices still sounding, oldest first.</summary>
    public IEnumerable<SilentVoice> ActiveVoices => _voices.Values.Where(Sounds).OrderBy(v => v.Voice.Id);

    /// <summary>The latest started voices (at most <see cref="HistoryLength"/>), oldest first; lets tests see sounds that have since ended.</summary>
    public IReadOnlyList<SilentVoice> Started => _started.ToArray();

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(new AudioVoice(++_lastId), clip, loop, clock.UnscaledTime, volume);
        _voices[voice.Voice.Id] = voice;
        if (_started.Count == HistoryLength) _started.Dequeue();
        _started.Enqueue(voice);
        return voice.Voice;
    }

    public void Stop(AudioVoice voice) => _voices.Remove(voice.Id);

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) v.Volume = volume;
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && Sounds(v);

    public float GetTime(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var v) || !Sounds(v)) return 0f;
        var elapsed = clock.UnscaledTime - v.StartedAt;
        return v.Loop ? elapsed % v.Clip.Length : elapsed;
    }

    public void Update()
    {
        foreach (var v in _voices.Values.Where(v => !Sounds(v)).ToArray()) _voices.Remove(v.Voice.Id);
    }

    bool Sounds(SilentVoice v) =>
        v.Clip.FrameCount > 0 && (v.Loop || clock.UnscaledTime - v.StartedAt < v.Clip.Length);
}
