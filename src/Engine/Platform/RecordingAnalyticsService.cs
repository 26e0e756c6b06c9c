namespace Corvalune.Engine.Platform;

/// <summary>
/// Analytics for tests: keeps every event in order and can play a phone, a failing dependency check
/// (<see cref="DependencyResult"/>) or a failing transport (<see cref="SendFailure"/>).
/// </summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    readonly List<AnalyticsEvent> _events = new();

    public bool IsPhonePlatform { get; set; } = true;

    public string LoginEventName => "login";

    public string LevelNameParameterName => "level_name";

    public string LevelParameterName => "level";

    /// <summary>What the dependency check reports.</summary>
    public AnalyticsDependencyStatus DependencyResult { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>When set, every send throws it instead of recording.</summary>
    public Exception? SendFailure { get; set; }

    public bool CollectionEnabled { get; private set; }

    public int DependencyChecks { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.FromResult(DependencyResult);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (SendFailure != null) throw SendFailure;
        _events.Add(new AnalyticsEvent(name, parameters.ToArray()));
    }
}
