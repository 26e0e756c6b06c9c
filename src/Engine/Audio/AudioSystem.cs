using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Audio;

/// <summary>
/// The runtime's one audio device, resolved once (the registered <see cref="IAudioDevice"/>, else a
/// silent one) so every voice handle belongs to the same device, and pumped once per frame.
/// </summary>
internal sealed class AudioSystem : IFrameSystem
{
    AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }

    public int FrameOrder => 1000;

    public static AudioSystem Of(GameRuntime runtime) =>
        runtime.GetOrAddSystem(rt => new AudioSystem(rt.Services.TryGet<IAudioDevice>() ?? new SilentAudioDevice(rt.Clock)));

    public void FrameStep() => Device.Update();
}
