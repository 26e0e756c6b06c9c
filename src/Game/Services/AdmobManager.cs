using Corvalune.Engine.Platform;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// Keeps one rewarded video loaded, tells the game when one is ready (<see cref="GameManager.videoRewardIsLoaded"/>)
/// and runs the latest caller's reward (<see cref="GameManager.rewardedAdCallback"/>) after an earned
/// video is closed. A video that fails to load is asked for again after a delay that doubles with
/// each failure, so the video buttons come back once the network does.
/// </summary>
public sealed class AdmobManager : Component
{
    /// <summary>Unit id for iOS builds; kept for the configuration, this build never reads it.</summary>
    public string iosRewardedId = "";

    public string androidRewardedId = "";

    /// <summary>Use the network's published test unit instead of <see cref="androidRewardedId"/>.</summary>
    public bool isTestAdUnit;

    /// <summary>The device hash that always receives test ads.</summary>
    public string testDeviceId = "";

    /// <summary>Wait before the first retry of a failed load; each further failure doubles it.</summary>
    public float firstRetryDelay = 2f;

    public float maxRetryDelay = 60f;

    /// <summary>The reward of the video on screen was earned and not yet handed out.</summary>
    public bool allowGettingReward;

    IAdNetwork? _network;
    bool _started;
    int _failedLoads;
    float? _retryAt;

    /// <summary>The current rewarded-ad object; replaced after every close.</summary>
    public IRewardedAd? RewardedAd { get; private set; }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _network = Runtime.Services.TryGet<IAdNetwork>() ?? new SimulatedAdNetwork(Runtime);
        _network.SetRequestConfiguration(new AdRequestConfiguration { TestDeviceIds = [testDeviceId] });
        _network.Initialize(null);
        InitVideoReward();
    }

    protected override void Update()
    {
        if (_retryAt is not { } at || Runtime.Clock.UnscaledTime < at) return;
        _retryAt = null;
        InitVideoReward();
    }

    public void InitVideoReward()
    {
        var network = _network ?? throw new InvalidOperationException("the ad network starts when AdmobManager is first enabled");
        var unitId = isTestAdUnit ? network.TestRewardedUnitId : androidRewardedId;
        if (RewardedAd is { } previous)
        {
            previous.Loaded -= HandleRewardedAdLoaded;
            previous.FailedToLoad -= HandleRewardedAdFailedToLoad;
            previous.EarnedReward -= HandleUserEarnedReward;
            previous.Closed -= HandleRewardedAdClosed;
        }
        var ad = network.CreateRewardedAd(unitId);
        RewardedAd = ad;
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        _failedLoads = 0;
        Runtime.Log.Info("Ad Reward is loaded!");
        GameManager.Instance.videoRewardIsLoaded = true;
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        _failedLoads++;
        var delay = MathF.Min(firstRetryDelay * MathF.Pow(2f, _failedLoads - 1), maxRetryDelay);
        _retryAt = Runtime.Clock.UnscaledTime + delay;
        Runtime.Log.Info($"Ad Reward failed to load ({args.Message}); retrying in {delay:0.#} s");
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) => allowGettingReward = true;

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        GameManager.Instance.videoRewardIsLoaded = false;
        InitVideoReward();
        if (!allowGettingReward) return;
        allowGettingReward = false;
        GameManager.Instance.rewardedAdCallback?.Invoke();
    }

    /// <summary>Shows a video and runs <paramref name="callback"/> once it is earned and closed; with no video loaded, runs it at once.</summary>
    public void ShowVideoReward(Action? callback)
    {
        GameManager.Instance.rewardedAdCallback = callback;
        if (RewardedAd != null && RewardedAd.IsLoaded()) RewardedAd.Show();
        else callback?.Invoke();
    }
}
