namespace Corvalune.Engine.Audio;

/// <summary>
/// Attack, decay, sustain level and release (seconds, level 0..1) of every note of a layer. Release
/// starts when the note's time is up, so each note rises from and falls back to silence.
/// </summary>
public sealed class SoundEnvelope
{
    // A few milliseconds of ramp at least, or the note starts or stops with a click.
    internal const float MinimumRamp = 0.002f;

    public float Attack { get; set; } = 0.005f;

    public float Decay { get; set; } = 0.05f;

    public float Sustain { get; set; } = 0.7f;

    public float Release { get; set; } = 0.05f;

    internal float AttackTime => MathF.Max(Attack, MinimumRamp);

    internal float ReleaseTime => MathF.Max(Release, MinimumRamp);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    internal float Level(float t, float held)
    {
        if (t < held) return HeldLevel(t);
        var fall = 1f - (t - held) / ReleaseTime;
        return fall <= 0f ? 0f : HeldLevel(held) * fall;
    }

    float HeldLevel(float t)
    {
        if (t < AttackTime) return t / AttackTime;
        t -= AttackTime;
        if (Decay > 0f && t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}
