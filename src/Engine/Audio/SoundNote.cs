namespace Corvalune.Engine.Audio;

/// <summary>One note to render: when it starts and how long it is held (seconds), and its pitches (a chord has several).</summary>
internal readonly record struct SoundNote(float Start, float Held, float[] Frequencies);
