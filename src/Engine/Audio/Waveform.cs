namespace Corvalune.Engine.Audio;

/// <summary>Oscillator shapes of the synthesiser; noise is sample-and-hold at the note's frequency.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
