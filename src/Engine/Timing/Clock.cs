namespace Corvalune.Engine.Timing;

/// <summary>
/// Game time, advanced only by the runtime's frame loop. The host decides how much real time a
/// frame took: the window uses the wall clock, tests a fixed virtual step.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Largest scaled step one frame may take, so a stall does not fast-forward the level.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start; inside a fixed step, the time of that step.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float UnscaledTime { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Which fixed step of this frame runs: 0 for the first, more while a late frame catches up on game time.</summary>
    public int FixedStepOfFrame { get; internal set; }

    /// <summary>Requested frames per second; the window host paces itself by it, -1 for unpaced.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
