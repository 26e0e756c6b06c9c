namespace Corvalune.Engine.Platform;

/// <summary>
/// Analytics on the desktop: not a phone, so the game's reports stop before sending; the start-up
/// check passes and the few calls that do arrive go nowhere. No data leaves the machine.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public bool IsPhonePlatform => false;

    public string LoginEventName => "login";

    public string LevelNameParameterName => "level_name";

    public string LevelParameterName => "level";

    public bool CollectionEnabled { get; private set; }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
    }
}
