namespace Corvalune.Engine.Runtime;

/// <summary>A per-frame system run after Update and the routines, before LateUpdate (tweens, animation).</summary>
public interface IFrameSystem
{
    int FrameOrder { get; }

    void FrameStep();
}
