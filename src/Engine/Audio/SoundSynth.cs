/*
 * Loads a JSON sound description, checks it and hands it to SoundRenderer to become samples. Load
 * and LoadAll go through Read, which guards the file, then the text overload of Build, which
 * parses it, and then the overload that takes a SoundDefinition. That last step calls Check, which
 * turns layers into timed notes, measures the length, and only then renders. The order matters
 * because later steps divide by the tempo and index arrays that Check has validated. The static
 * methods keep no state between calls, which lets LoadAll run Read on several threads at once.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;

namespace Corvalune.Engine.Audio;

/// <summary>
/// Builds clips from sound files (content/sounds/*.json, format in docs/sound-format.md): 44.1 kHz
/// mono, scaled to the file's peak gain. With a log, a bad file is reported once and a silent clip
/// stands in so the game goes on; without one, it throws <see cref="ContentException"/>.
/// </summary>
public sealed class SoundSynth(Log? log = null)
{
    public const int SampleRate = 44100;

    /// <summary>Longest sound a file may describe, so a typo cannot allocate minutes of audio.</summary>
    public const float MaximumSeconds = 60f;

    /// <summary>Bounds on what a file can ask for, checked before any note or sample is made.</summary>
    public const int MaximumLayers = 64, MaximumRepeat = 1000, MaximumNotesPerLayer = 10_000, MaximumFileBytes = 1 << 20;

    /// <summary>
    /// Names must match in camelCase, and an unknown one raises a JsonException, so a misspelled
    /// setting is reported instead of silently keeping its default.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The clip described by the file at <paramref name="path"/>, named after the file.</summary>
    public AudioClip Load(string path)
    {
        try
        {
            return Read(path);
        }
        catch (ContentException ex) when (log != null)
        {
            log.Error($"Content error: {ex.Message}");
            // The clip has no samples but carries the name a good file would have given it.
            return new AudioClip(Path.GetFileNameWithoutExtension(path), [], SampleRate);
        }
    }

    /// <summary>Several files rendered side by side, in the order given; each as <see cref="Load"/>.</summary>
    public AudioClip[] LoadAll(IReadOnlyList<string> paths)
    {
        var clips = new AudioClip[paths.Count];
        var errors = new ContentException?[paths.Count];
        // Each iteration writes only its own index in the two arrays, so no lock is needed. Errors
        // are caught inside the loop because Parallel.For would otherwise wrap them in an
        // AggregateException.
        Parallel.For(0, paths.Count, i =>
        {
            try { clips[i] = Read(paths[i]); }
            catch (ContentException ex) { errors[i] = ex; }
        });
        // Errors are reported here, in file order, on the caller's thread.
        for (int i = 0; i < paths.Count; i++)
        {
            if (errors[i] is not { } error) continue;
            // Without a log, the error with the lowest index is thrown and the finished clips are
            // dropped.
            if (log == null) throw error;
            log.Error($"Content error: {error.Message}");
            clips[i] = new AudioClip(Path.GetFileNameWithoutExtension(paths[i]), [], SampleRate);
        }
        return clips;
    }

    static AudioClip Read(string path)
    {
        var file = Path.GetFileName(path);
        if (!File.Exists(path)) throw new ContentException(file, "", "file not found");
        // The size is compared before the text is read into memory; exactly 1,048,576 bytes (1024
        // KiB) still passes.
        if (new FileInfo(path).Length > MaximumFileBytes) throw new ContentException(file, "", $"the file is larger than {MaximumFileBytes / 1024} KiB");
        return Build(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), file);
    }

    /// <summary>Parses and renders sound text; <paramref name="file"/> names it in errors.</summary>
    public static AudioClip Build(string name, string json, string file)
    {
        SoundDefinition? sound;
        try
        {
            sound = JsonSerializer.Deserialize<SoundDefinition>(json, Options);
        }
        catch (JsonException ex)
        {
            // The serializer appends path and line details to its message; these are cut off
            // because the path becomes the field name. "$.layers[0].gain" is reported as
            // "layers[0].gain".
            var problem = ex.Message.Split(" Path:")[0];
            throw new ContentException(file, (ex.Path ?? "").TrimStart('$', '.'), problem);
        }
        // A file containing just the JSON word null deserializes to null without an exception.
        if (sound == null) throw new ContentException(file, "", "the file holds no sound");
        return Build(name, sound, file);
    }

    /// <summary>Checks and renders a sound already in memory.</summary>
    public static AudioClip Build(string name, SoundDefinition sound, string file)
    {
        // This must come first: the length calculations divide by the tempo and the renderer
        // relies on at least one layer.
        var layers = Check(sound, file);
        var seconds = LengthInSeconds(sound, layers);
        // Written as a negated comparison so that NaN is refused too. It also runs before the
        // length is cast to int and allocated: at the limit that is 60 * 44100 = 2,646,000
        // samples.
        if (!(seconds <= MaximumSeconds))
            throw new ContentException(file, sound.Loop ? "beats" : "length", $"the sound would last {seconds:0.##} s; the limit is {MaximumSeconds} s");
        return new AudioClip(name, SoundRenderer.Render(sound, layers, SampleRate, LengthInSamples(sound, layers)), SampleRate);
    }

    /// <summary>
    /// A loop lasts its beats, so 8 beats at tempo 120 give 4 s whatever the notes do; otherwise an
    /// explicit length wins, and failing that the latest note end including its release. Layers
    /// holding only rests give 0.
    /// </summary>
    static double LengthInSeconds(SoundDefinition sound, List<(SoundLayer Layer, Waveform Wave, List<SoundNote> Notes)> layers)
    {
        if (sound.Loop) return (double)sound.Beats * 60.0 / sound.Tempo;
        if (sound.Length is { } seconds) return seconds;
        return layers.SelectMany(l => l.Notes.Select(n => (double)n.Start + n.Held + l.Layer.Envelope.ReleaseTime)).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// Follows the same three cases as LengthInSeconds and must stay in step with it, since that
    /// result is what gets checked against the limit. 8 beats at tempo 120 give 176,400 samples.
    /// </summary>
    static int LengthInSamples(SoundDefinition sound, List<(SoundLayer Layer, Waveform Wave, List<SoundNote> Notes)> layers)
    {
        if (sound.Loop) return (int)MathF.Round(sound.Beats * 60f / sound.Tempo * SampleRate);
        if (sound.Length is { } seconds) return (int)MathF.Round(seconds * SampleRate);
        var end = layers.SelectMany(l => l.Notes.Select(n => n.Start + n.Held + l.Layer.Envelope.ReleaseTime)).DefaultIfEmpty(0f).Max();
        // Rounds up so that the last, partly filled sample of the longest release is kept.
        return (int)MathF.Ceiling(end * SampleRate);
    }

    /// <summary>
    /// Validates the whole sound and returns each layer with its parsed wave and timed notes, in
    /// file order. The renderer adds the layer index to the noise seed, so that order affects the
    /// result.
    /// </summary>
    static List<(SoundLayer, Waveform, List<SoundNote>)> Check(SoundDefinition sound, string file)
    {
        // The tempo is checked before any layer because Notes divides by it.
        Require(sound.Tempo > 0f && sound.Tempo <= 1000f, file, "tempo", "must be between 0 and 1000 beats per minute");
        Require(sound.Gain > 0f && sound.Gain <= 1f, file, "gain", "must be above 0 and at most 1");
        if (sound.Loop) Require(sound.Beats > 0f, file, "beats", "a loop needs a positive number of beats");
        if (sound.Length is { } length) Require(length > 0f, file, "length", "must be positive");
        Require(sound.Layers is { Length: > 0 }, file, "layers", "needs at least one layer");
        Require(sound.Layers.Length <= MaximumLayers, file, "layers", $"has {sound.Layers.Length} layers; the limit is {MaximumLayers}");

        var result = new List<(SoundLayer, Waveform, List<SoundNote>)>();
        for (int i = 0; i < sound.Layers.Length; i++)
        {
            var layer = sound.Layers[i];
            var at = $"layers[{i}]";
            Require(layer != null, file, at, "is empty");
            var wave = CheckLayer(layer!, file, at);
            result.Add((layer!, wave, Notes(sound, layer!, wave, file, at)));
        }
        return result;
    }

    static Waveform CheckLayer(SoundLayer layer, string file, string at)
    {
        // TryParse also accepts numeric text, so "9" would parse; IsDefined refuses it because no
        // shape has that value.
        if (!Enum.TryParse<Waveform>(layer.Wave, ignoreCase: true, out var wave) || !Enum.IsDefined(wave))
            throw new ContentException(file, at + ".wave", $"'{layer.Wave}' is not one of sine, square, triangle, saw, noise");
        Require(layer.Duty > 0f && layer.Duty < 1f, file, at + ".duty", "must be between 0 and 1");
        Require(layer.Gain >= 0f, file, at + ".gain", "must not be negative");
        Require(layer.Start >= 0f && layer.At >= 0f, file, at + ".start", "a layer cannot start before the sound");
        Require(layer.Repeat >= 1 && layer.Repeat <= MaximumRepeat, file, at + ".repeat", $"must be between 1 and {MaximumRepeat}");
        Require(layer.Notes == null || layer.Frequency == null, file, at, "has both 'notes' and 'frequency'; use one");
        if (layer.Frequency is { } f) Require(f > 0f, file, at + ".frequency", "must be positive");
        if (layer.Notes == null) Require(layer.Duration > 0f, file, at + ".duration", "a tone needs a positive duration");
        // Noise may omit both because Notes then supplies a frequency for it.
        if (layer.Notes == null && layer.Frequency == null)
            Require(wave == Waveform.Noise, file, at, "needs 'frequency' or 'notes'");
        var env = layer.Envelope;
        Require(env != null, file, at + ".envelope", "is empty");
        Require(env!.Attack >= 0f && env.Decay >= 0f && env.Release >= 0f, file, at + ".envelope", "times must not be negative");
        Require(env.Sustain >= 0f && env.Sustain <= 1f, file, at + ".envelope.sustain", "must be between 0 and 1");
        if (layer.Vibrato is { } v) Require(v.Rate >= 0f && v.Depth >= 0f, file, at + ".vibrato", "rate and depth must not be negative");
        // The renderer picks a step by remainder of the array length, so an empty array would
        // divide by zero.
        if (layer.Arpeggio is { } a) Require(a.Rate > 0f && a.Steps is { Length: > 0 }, file, at + ".arpeggio", "needs a positive rate and at least one step");
        if (layer.Lowpass is { } lp) Require(lp > 0f, file, at + ".lowpass", "must be positive");
        if (layer.LowpassEnd is { } lpe) Require(layer.Lowpass != null && lpe > 0f, file, at + ".lowpassEnd", "must be positive and needs 'lowpass'");
        return wave;
    }

    static List<SoundNote> Notes(SoundDefinition sound, SoundLayer layer, Waveform wave, string file, string at)
    {
        float secondsPerBeat = 60f / sound.Tempo;
        // Seconds and beats add up: a Start of 0.1 and an At of 2 at tempo 120 begin at 0.1 + 2 *
        // 0.5 = 1.1 s.
        float start = layer.Start + layer.At * secondsPerBeat;
        // The fallback frequency is reached only by noise, as CheckLayer demands one for other
        // waves. At the sample rate the oscillator advances a full period per sample, so noise
        // draws a new value each time.
        if (layer.Notes == null)
            return [new SoundNote(start, layer.Duration, [layer.Frequency ?? SampleRate])];

        List<(float[] Frequencies, float Beats)> sequence;
        try
        {
            sequence = NoteSequence.Parse(layer.Notes);
        }
        catch (FormatException ex)
        {
            throw new ContentException(file, at + ".notes", ex.Message);
        }
        // Checked before the list is filled, with rests counted as well. The product is taken as
        // long so that it cannot wrap around and slip under the limit.
        Require((long)sequence.Count * layer.Repeat <= MaximumNotesPerLayer, file, at + ".notes",
            $"{sequence.Count} notes played {layer.Repeat} times make more than {MaximumNotesPerLayer} notes");
        var notes = new List<SoundNote>();
        for (int r = 0; r < layer.Repeat; r++)
        {
            foreach (var (frequencies, beats) in sequence)
            {
                var held = beats * secondsPerBeat;
                // An item without frequencies is a rest: it adds no note but still moves the start
                // on. The start also carries over between repeats, which puts them back to back.
                if (frequencies.Length > 0) notes.Add(new SoundNote(start, held, frequencies));
                start += held;
            }
        }
        // Tones must stay below 22,050 Hz, the highest pitch this sample rate can represent; noise
        // is exempt. The count is tested first because Max throws on an empty sequence.
        if (wave != Waveform.Noise)
            Require(notes.Count == 0 || notes.SelectMany(n => n.Frequencies).Max() < SampleRate / 2f, file, at + ".notes", "a note is above half the sample rate");
        return notes;
    }

    /// <summary>
    /// Arguments are evaluated before the call, so a message must not read something its own
    /// condition may find null; that is why the layer count has a separate check after the null
    /// check.
    /// </summary>
    static void Require(bool condition, string file, string field, string problem)
    {
        if (!condition) throw new ContentException(file, field, problem);
    }
}
