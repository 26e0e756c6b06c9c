namespace Corvalune.Engine.Platform;

/// <summary>
/// The analytics back end: a start-up dependency check, a collection switch and fire-and-forget
/// events. The predefined names are the service's own, so reports use whatever it expects.
/// Called on the main thread; a send may throw, and callers decide what a failure means.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>True on Android and iOS; elsewhere the game sends no reports.</summary>
    bool IsPhonePlatform { get; }

    string LoginEventName { get; }

    string LevelNameParameterName { get; }

    string LevelParameterName { get; }

    /// <summary>Checks, and fixes where it can, what the service needs on the device.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
