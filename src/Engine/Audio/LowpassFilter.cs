/*
 * Each call to Next moves _a towards the input and _b towards _a by the same fraction and carries
 * both over, so one instance must see one stream's samples in order.
 */
namespace Corvalune.Engine.Audio;

/// <summary>Two one-pole stages (12 dB per octave), cutoff gliding exponentially over the note; passes through when no cutoff is set.</summary>
internal struct LowpassFilter
{
    readonly float _from;
    readonly float _ratio;
    readonly float _duration;
    readonly int _sampleRate;
    readonly bool _active;
    readonly bool _gliding;
    float _coefficient;
    float _a;
    float _b;
    int _step;

    public LowpassFilter(float? cutoff, float? cutoffEnd, float duration, int sampleRate)
    {
        _active = cutoff.HasValue;
        _from = cutoff ?? 0f;
        _ratio = cutoff.HasValue && cutoffEnd.HasValue ? cutoffEnd.Value / cutoff.Value : 1f;
        _gliding = _ratio != 1f;
        _duration = MathF.Max(duration, 1e-6f);
        _sampleRate = sampleRate;
        _coefficient = Coefficient(_from, sampleRate);
        _a = 0f;
        _b = 0f;
        _step = 0;
    }

    public float Next(float x, float t)
    {
        if (!_active) return x;
        // Gliding from 2000 to 500 the ratio is 0.25, so halfway the cutoff is 2000 * 0.25^0.5 =
        // 1000, and past the duration it stays at 500. Updating only every ControlInterval calls
        // spares a Pow and an Exp per sample.
        if (_gliding && _step++ % SoundRenderer.ControlInterval == 0) _coefficient = Coefficient(_from * MathF.Pow(_ratio, MathF.Min(t / _duration, 1f)), _sampleRate);
        _a += _coefficient * (x - _a);
        _b += _coefficient * (_a - _b);
        return _b;
    }

    /// <summary>
    /// The cutoff is capped at 0.45 of the sample rate, so 19845 at 44100.
    /// </summary>
    static float Coefficient(float cutoff, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, sampleRate * 0.45f) / sampleRate);
}
