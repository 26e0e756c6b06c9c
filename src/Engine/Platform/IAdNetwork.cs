namespace Corvalune.Engine.Platform;

/// <summary>The advertising network's rewarded video, behind which a real SDK or the desktop simulation sits.</summary>
public interface IAdNetwork
{
    /// <summary>The network's published unit id that always serves test videos.</summary>
    string TestRewardedUnitId { get; }

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    void Initialize(Action? onComplete);

    IRewardedAd CreateRewardedAd(string unitId);
}
