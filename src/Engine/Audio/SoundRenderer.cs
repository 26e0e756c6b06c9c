namespace Corvalune.Engine.Audio;

/// <summary>
/// Turns checked layers and their notes into mono samples. Every note is rendered on its own
/// (its own oscillator phase and filter, rising from and falling back to silence) and added in; in a
/// loop, what runs past the end is added at the head, so the seam is as smooth as any other point.
/// </summary>
internal static class SoundRenderer
{
    // Pitch glides, vibrato and filter sweeps change slowly: recomputing them every 16 samples
    // (0.36 ms) sounds the same and saves most of the synthesis time.
    internal const int ControlInterval = 16;

    public static float[] Render(SoundDefinition sound, IReadOnlyList<(SoundLayer Layer, Waveform Wave, List<SoundNote> Notes)> layers, int sampleRate, int length)
    {
        // Layers render in parallel, each into its own buffer with its own noise, and are summed in
        // file order, so the result is the same on any number of cores.
        var layerBuffers = new float[layers.Count][];
        Parallel.For(0, layers.Count, i =>
        {
            var (layer, wave, notes) = layers[i];
            var buffer = new float[length];
            var random = new NoiseSource(sound.Seed + i);
            // A note always renders the same way (fresh phase and filter), so repeats are copied; noise is not.
            var rendered = wave == Waveform.Noise ? null : new Dictionary<(float, string), float[]>();
            foreach (var note in notes)
            {
                var key = (note.Held, string.Join(",", note.Frequencies));
                if (rendered == null || !rendered.TryGetValue(key, out var samples))
                {
                    samples = Synthesize(layer, wave, note, sampleRate, random);
                    rendered?.Add(key, samples);
                }
                Mix(buffer, samples, (int)MathF.Round(note.Start * sampleRate), sound.Loop);
            }
            layerBuffers[i] = buffer;
        });
        var output = layerBuffers[0];
        for (int i = 1; i < layerBuffers.Length; i++)
        {
            var layer = layerBuffers[i];
            for (int k = 0; k < output.Length; k++) output[k] += layer[k];
        }
        Normalize(output, sound.Gain);
        return output;
    }

    static float[] Synthesize(SoundLayer layer, Waveform wave, SoundNote note, int sampleRate, NoiseSource random)
    {
        var envelope = layer.Envelope;
        var total = note.Held + envelope.ReleaseTime;
        var samples = new float[(int)MathF.Ceiling(total * sampleRate)];
        var chordScale = layer.Gain / MathF.Sqrt(note.Frequencies.Length);
        var phases = new double[note.Frequencies.Length];
        var held = new float[note.Frequencies.Length];
        var filter = new LowpassFilter(layer.Lowpass, layer.LowpassEnd, total, sampleRate);
        var steadyPitch = layer.Sweep == 0f && layer.Vibrato == null && layer.Arpeggio == null;
        float pitch = 1f;
        float secondsPerSample = 1f / sampleRate;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * secondsPerSample;
            float level = envelope.Level(t, note.Held);
            if (!steadyPitch && i % ControlInterval == 0) pitch = MathF.Pow(2f, Semitones(layer, t, note.Held) / 12f);
            float sum = 0f;
            for (int k = 0; k < phases.Length; k++)
            {
                double step = note.Frequencies[k] * pitch / sampleRate;
                sum += Oscillate(wave, layer.Duty, ref phases[k], ref held[k], Math.Min(step, 1.0), random);
            }
            samples[i] = filter.Next(sum * chordScale * level, t);
        }
        return samples;
    }

    /// <summary>Adds a note from sample <paramref name="at"/>; in a loop what passes the end continues at the head.</summary>
    static void Mix(float[] output, float[] samples, int at, bool loop)
    {
        if (loop) at %= output.Length;
        for (int i = 0; i < samples.Length; i++, at++)
        {
            if (at >= output.Length)
            {
                if (!loop) return;
                at = 0;
            }
            output[at] += samples[i];
        }
    }

    static float Semitones(SoundLayer layer, float t, float held)
    {
        float semis = held > 0f ? layer.Sweep * MathF.Min(t / held, 1f) : layer.Sweep;
        if (layer.Vibrato is { } v) semis += v.Depth * MathF.Sin(2f * MathF.PI * v.Rate * t);
        if (layer.Arpeggio is { } a) semis += a.Steps[(int)(t * a.Rate) % a.Steps.Length];
        return semis;
    }

    static float Oscillate(Waveform wave, float duty, ref double phase, ref float held, double step, NoiseSource random)
    {
        float p = (float)phase;
        float dt = (float)step;
        float value = wave switch
        {
            Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
            // Less the pulse's average (2 duty - 1), so narrow pulses carry no offset that thumps with the envelope.
            Waveform.Square => (p < duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep((p + 1f - duty) % 1f, dt) + 1f - 2f * duty,
            _ => held,
        };
        phase += step;
        if (phase >= 1.0)
        {
            phase -= Math.Floor(phase);
            if (wave == Waveform.Noise) held = random.Next();
        }
        return value;
    }

    // Smooths the jump of a saw or square edge over one sample either side, which removes most aliasing.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
    }
}
