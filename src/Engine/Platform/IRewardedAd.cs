namespace Corvalune.Engine.Platform;

/// <summary>
/// One rewarded video: load it, show it once, then make a new one. Every event is raised on the
/// main thread, so handlers may touch game state directly.
/// </summary>
public interface IRewardedAd
{
    string UnitId { get; }

    event EventHandler? Loaded;

    event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>The viewer watched long enough; raised before <see cref="Closed"/>.</summary>
    event EventHandler<AdRewardEventArgs>? EarnedReward;

    event EventHandler? Closed;

    void Load();

    /// <summary>True once loaded, until the shown video is closed.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded video; ignored when nothing is loaded or it is already showing.</summary>
    void Show();
}
