namespace Corvalune.Engine.Audio;

/// <summary>A handle to one sound a device is playing; <see cref="None"/> when nothing was started.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None = default;

    public bool IsValid => Id != 0;
}
