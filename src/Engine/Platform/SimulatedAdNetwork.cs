using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Platform;

/// <summary>
/// The desktop's stand-in ad network. A video loads <see cref="LoadDelay"/> seconds after it is
/// requested; a shown video covers the screen with a countdown of <see cref="VideoSeconds"/>, earns
/// its reward when the countdown ends, and then offers a close control (<see cref="CanClose"/>).
/// <see cref="Close"/> before the end is the viewer backing out: no reward. Time is the runtime's
/// unscaled clock, so a paused game does not stall the video; events fire inside the frame loop.
/// Tests steer it with <see cref="FailNextLoads"/>, <see cref="NoFill"/> and <see cref="EarnNow"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IFrameSystem
{
    public const string TestUnitId = "simulated/rewarded-test";

    readonly GameRuntime _runtime;
    readonly List<(SimulatedRewardedAd Ad, float ReadyAt)> _loading = new();
    float _showEndsAt;

    public SimulatedAdNetwork(GameRuntime runtime)
    {
        _runtime = runtime;
        if (!ReferenceEquals(runtime.GetOrAddSystem(_ => this), this))
            throw new InvalidOperationException("a runtime has one simulated ad network");
    }

    public string TestRewardedUnitId => TestUnitId;

    /// <summary>Seconds from a load request to a loaded (or failed) video.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    public float VideoSeconds { get; set; } = 5f;

    /// <summary>How many of the coming loads fail.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>Every load fails, as with no network.</summary>
    public bool NoFill { get; set; }

    public AdRequestConfiguration? Configuration { get; private set; }

    public bool IsInitialized { get; private set; }

    public int LoadRequests { get; private set; }

    /// <summary>The video on screen, if any.</summary>
    public SimulatedRewardedAd? Showing { get; private set; }

    public bool IsShowing => Showing != null;

    /// <summary>Whole seconds left on the countdown, rounded up, for the overlay.</summary>
    public int SecondsLeft => Showing == null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, _showEndsAt - _runtime.Clock.UnscaledTime));

    /// <summary>The countdown is over and the close control is offered.</summary>
    public bool CanClose => Showing is { Earned: true };

    public int FrameOrder => -100;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        if (onComplete != null) _runtime.Context.Post(_ => onComplete(), null);
    }

    public IRewardedAd CreateRewardedAd(string unitId) => new SimulatedRewardedAd(this, unitId);

    /// <summary>Closes the video on screen; before the countdown ends the reward is lost.</summary>
    public void Close()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        ad.FinishShow();
    }

    /// <summary>Ends the countdown at once and grants the reward (test mode).</summary>
    public void EarnNow()
    {
        if (Showing == null) return;
        _showEndsAt = _runtime.Clock.UnscaledTime;
        Showing.Earn();
    }

    public void FrameStep()
    {
        var now = _runtime.Clock.UnscaledTime;
        for (int i = 0; i < _loading.Count; i++)
        {
            var (ad, readyAt) = _loading[i];
            if (now < readyAt) continue;
            _loading.RemoveAt(i--);
            ad.FinishLoad(TakeFailure());
        }
        if (Showing != null && now >= _showEndsAt) Showing.Earn();
    }

    internal void QueueLoad(SimulatedRewardedAd ad)
    {
        LoadRequests++;
        _loading.Add((ad, _runtime.Clock.UnscaledTime + LoadDelay));
    }

    internal bool BeginShow(SimulatedRewardedAd ad)
    {
        if (Showing != null) return false;
        Showing = ad;
        _showEndsAt = _runtime.Clock.UnscaledTime + VideoSeconds;
        return true;
    }

    string? TakeFailure()
    {
        if (NoFill) return "No fill";
        if (FailNextLoads <= 0) return null;
        FailNextLoads--;
        return "No fill";
    }
}
