using System.Diagnostics;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Logging;
using Raylib_cs;

namespace Corvalune.Desktop.Audio;

/// <summary>
/// Sound through raylib. One-shots play on a small pool of aliases of one loaded sound per clip, so
/// the same effect can overlap itself; looping clips are streamed and fed from the clip each frame,
/// which makes the loop seamless (a looping raylib sound would restart a frame late).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Overlapping copies of one effect; a further one cuts the oldest.
    const int VoicesPerClip = 6;

    // Frames per stream sub-buffer (two are queued): 186 ms at 44.1 kHz, so a slow frame does not starve the music.
    const int StreamFrames = 8192;

    readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly float[] _feed = new float[StreamFrames * 2];
    int _lastId;
    bool _disposed;

    RaylibAudioDevice()
    {
    }

    /// <summary>Opens the machine's audio output; null (with one info line) when there is none, so the host plays silently.</summary>
    public static RaylibAudioDevice? TryCreate(Log log)
    {
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // its "failed to initialize" warning repeats the line below
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Info("No audio output device: the game runs without sound");
        return null;
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.FrameCount == 0) return AudioVoice.None;
        var id = ++_lastId;
        var voice = loop ? StartStream(clip, volume) : StartSound(clip, volume, id);
        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice.Id, out var v)) return;
        if (v.Stream is { } stream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        else if (v.Owns) Raylib.StopSound(v.Sound);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!_voices.TryGetValue(voice.Id, out var v)) return;
        if (v.Stream is { } stream) Raylib.SetAudioStreamVolume(stream, volume);
        else if (v.Owns) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && Sounds(v);

    public float GetTime(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var v) || !Sounds(v)) return 0f;
        var elapsed = (float)Stopwatch.GetElapsedTime(v.StartedAt).TotalSeconds;
        return v.Stream != null ? elapsed % v.Clip.Length : MathF.Min(elapsed, v.Clip.Length);
    }

    public void Update()
    {
        foreach (var (id, v) in _voices.ToArray())
        {
            if (v.Stream != null) Feed(v);
            else if (!Sounds(v)) _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToArray()) Stop(new AudioVoice(id));
        foreach (var sounds in _sounds.Values)
        {
            for (int i = 1; i < sounds.Pool.Count; i++) Raylib.UnloadSoundAlias(sounds.Pool[i]);
            Raylib.UnloadSound(sounds.Pool[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    Voice StartSound(AudioClip clip, float volume, int id)
    {
        if (!_sounds.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Load(clip));
            _sounds[clip] = sounds;
        }
        var slot = sounds.FreeSlot();
        var sound = sounds.Pool[slot];
        sounds.Owner[slot] = id;
        sounds.Started[slot] = Stopwatch.GetTimestamp();
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return new Voice(clip, sounds, slot, id, null, Stopwatch.GetTimestamp());
    }

    Voice StartStream(AudioClip clip, float volume)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        Raylib.SetAudioStreamVolume(stream, volume);
        var voice = new Voice(clip, null, 0, 0, stream, Stopwatch.GetTimestamp());
        Feed(voice);
        Raylib.PlayAudioStream(stream);
        return voice;
    }

    // Tops up every processed sub-buffer from the clip, wrapping at its end.
    void Feed(Voice voice)
    {
        var stream = voice.Stream!.Value;
        var samples = voice.Clip.Samples;
        int channels = voice.Clip.Channels;
        int needed = StreamFrames * channels;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            for (int i = 0; i < needed;)
            {
                int run = Math.Min(needed - i, samples.Length - voice.Cursor);
                Array.Copy(samples, voice.Cursor, _feed, i, run);
                i += run;
                voice.Cursor = (voice.Cursor + run) % samples.Length;
            }
            fixed (float* data = _feed) Raylib.UpdateAudioStream(stream, data, StreamFrames);
        }
    }

    static Sound Load(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // raylib converts the samples into its own buffer, so the pin can end here.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    static bool Sounds(Voice v) => v.Stream != null || (v.Owns && Raylib.IsSoundPlaying(v.Sound));

    /// <summary>One clip loaded once, with aliases sharing its samples; each slot remembers which voice holds it.</summary>
    sealed class ClipSounds
    {
        public ClipSounds(Sound sound)
        {
            Pool.Add(sound);
            Owner.Add(0);
            Started.Add(0);
        }

        public List<Sound> Pool { get; } = new();

        public List<int> Owner { get; } = new();

        public List<long> Started { get; } = new();

        public int FreeSlot()
        {
            for (int i = 0; i < Pool.Count; i++)
                if (!Raylib.IsSoundPlaying(Pool[i])) return i;
            if (Pool.Count < VoicesPerClip)
            {
                Pool.Add(Raylib.LoadSoundAlias(Pool[0]));
                Owner.Add(0);
                Started.Add(0);
                return Pool.Count - 1;
            }
            int oldest = 0;
            for (int i = 1; i < Pool.Count; i++)
                if (Started[i] < Started[oldest]) oldest = i;
            return oldest;
        }
    }

    /// <summary>A playing voice: a slot of a clip's sound pool, or a stream with its read position.</summary>
    sealed class Voice(AudioClip clip, ClipSounds? sounds, int slot, int id, AudioStream? stream, long startedAt)
    {
        public AudioClip Clip { get; } = clip;

        public AudioStream? Stream { get; } = stream;

        public long StartedAt { get; } = startedAt;

        public int Cursor { get; set; }

        public Sound Sound => sounds!.Pool[slot];

        /// <summary>False once a newer voice took over the slot.</summary>
        public bool Owns => sounds != null && sounds.Owner[slot] == id;
    }
}
