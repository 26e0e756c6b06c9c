using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Audio;

/// <summary>
/// A player for one main clip (<see cref="clip"/>, restarted by <see cref="Play"/>) plus any number of
/// overlapping one-shots that leave <see cref="clip"/> alone. Sound stops when the source stops running.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>Read when the main clip starts; changing it while playing takes effect on the next Play.</summary>
    public bool loop;

    float _volume = 1f;
    AudioVoice _voice;
    List<(AudioVoice Voice, float Scale)> _oneShots = new();

    /// <summary>0 to 1; applies at once to everything this source is playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (!IsActiveAndEnabled) return;
            var device = Device;
            if (_voice.IsValid) device.SetVolume(_voice, _volume);
            foreach (var (voice, scale) in _oneShots) device.SetVolume(voice, _volume * scale);
        }
    }

    /// <summary>True while the main clip sounds; one-shots do not count.</summary>
    public bool isPlaying => _voice.IsValid && IsActiveAndEnabled && Device.IsPlaying(_voice);

    /// <summary>Seconds into the main clip.</summary>
    public float time => isPlaying ? Device.GetTime(_voice) : 0f;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotsPlaying
    {
        get
        {
            if (!IsActiveAndEnabled) return 0;
            PruneOneShots();
            return _oneShots.Count;
        }
    }

    IAudioDevice Device => AudioSystem.Of(Runtime).Device;

    /// <summary>Plays <see cref="clip"/> from the start, cutting the previous main voice; nothing without a clip.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        StopMain();
        if (clip == null) return;
        _voice = Device.Play(clip, _volume, loop);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (!IsActiveAndEnabled) return;
        StopAll();
    }

    /// <summary>Fires <paramref name="oneShot"/> once over whatever already plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled) return;
        PruneOneShots();
        var scale = Math.Max(0f, volumeScale);
        _oneShots.Add((Device.Play(oneShot, _volume * scale, false), scale));
    }

    protected internal override void Awake() => AudioSystem.Of(Runtime);

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnCloned()
    {
        _voice = AudioVoice.None;
        _oneShots = new();
    }

    void StopAll()
    {
        StopMain();
        var device = Device;
        foreach (var (voice, _) in _oneShots) device.Stop(voice);
        _oneShots.Clear();
    }

    void StopMain()
    {
        if (_voice.IsValid) Device.Stop(_voice);
        _voice = AudioVoice.None;
    }

    void PruneOneShots()
    {
        var device = Device;
        _oneShots.RemoveAll(s => !device.IsPlaying(s.Voice));
    }
}
