/*
 * Tracks one video through its phases and ignores calls that do not fit the current one. Load
 * queues it with the network, which later calls FinishLoad; Show claims the network's single
 * screen slot, after which the network calls Earn and FinishShow. A failed load can be retried,
 * but a closed ad is spent.
 */
namespace Corvalune.Engine.Platform;

/// <summary>A rewarded video of <see cref="SimulatedAdNetwork"/>; its timing lives in the network.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    enum Phase { New, Loading, Loaded, Failed, Showing, Closed }

    readonly SimulatedAdNetwork _network;
    Phase _phase;

    internal SimulatedRewardedAd(SimulatedAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public bool Earned { get; private set; }

    public bool IsShowing => _phase == Phase.Showing;

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    public event EventHandler<AdRewardEventArgs>? EarnedReward;

    public event EventHandler? Closed;

    public void Load()
    {
        if (_phase is not (Phase.New or Phase.Failed)) return;
        _phase = Phase.Loading;
        _network.QueueLoad(this);
    }

    public bool IsLoaded() => _phase is Phase.Loaded or Phase.Showing;

    public void Show()
    {
        // The phase is tested first so an unloaded ad cannot claim the screen; if another video
        // holds it, this one stays Loaded.
        if (_phase != Phase.Loaded || !_network.BeginShow(this)) return;
        _phase = Phase.Showing;
    }

    internal void FinishLoad(string? failure)
    {
        if (_phase != Phase.Loading) return;
        if (failure == null)
        {
            // Set before the event, so a handler can call Show at once.
            _phase = Phase.Loaded;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            _phase = Phase.Failed;
            FailedToLoad?.Invoke(this, new AdFailedEventArgs(failure));
        }
    }

    internal void Earn()
    {
        // The network calls this every frame after the countdown until closing; Earned keeps the
        // reward single.
        if (_phase != Phase.Showing || Earned) return;
        Earned = true;
        EarnedReward?.Invoke(this, new AdRewardEventArgs("reward", 1));
    }

    internal void FinishShow()
    {
        if (_phase != Phase.Showing) return;
        _phase = Phase.Closed;
        Closed?.Invoke(this, EventArgs.Empty);
    }
}
