using System.Globalization;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// Starts the analytics service when the play scene first runs and offers the game's reports as
/// static calls, so any screen reports without a reference. Reports are fire-and-forget: off a
/// phone nothing is sent, and a failed send is one error line that goes no further.
/// </summary>
public sealed class FirebaseManager : Component
{
    const string LevelByIndexParameter = "level_by_index";

    // The service in use and where failures are written: set when the component awakes, because
    // the reports are static and reach the service without a reference. Null before that.
    static IAnalyticsService? s_service;
    static Log? s_log;

    /// <summary>The start-up dependency check's result, kept for inspection.</summary>
    public AnalyticsDependencyStatus dependencyStatus = AnalyticsDependencyStatus.UnavailableOther;

    protected override void Awake()
    {
        var service = Runtime.Services.TryGet<IAnalyticsService>() ?? new DesktopAnalyticsService();
        var log = Runtime.Log;
        s_service = service;
        s_log = log;
        var context = Runtime.Context;
        service.CheckAndFixDependenciesAsync().ContinueWith(
            check => context.Post(_ => OnDependenciesChecked(service, log, check), null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    void OnDependenciesChecked(IAnalyticsService service, Log log, Task<AnalyticsDependencyStatus> check)
    {
        if (check.IsCompletedSuccessfully) dependencyStatus = check.Result;
        if (dependencyStatus == AnalyticsDependencyStatus.Available)
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.LogEvent(service.LoginEventName);
        }
        else
        {
            var reason = check.Exception?.InnerException?.Message ?? dependencyStatus.ToString();
            log.Error("Could not resolve all analytics dependencies: " + reason);
        }
    }

    /// <summary>True on Android and iOS: only there are reports sent.</summary>
    public static bool isMobile() => s_service?.IsPhonePlatform ?? false;

    public static void LogEventLevel(int levelId, string mapName) => SendLevel(nameof(LogEventLevel), "level_started", levelId, mapName);

    public static void LogEventLevelCompleted(int levelId, string mapName) => SendLevel(nameof(LogEventLevelCompleted), "level_completed", levelId, mapName);

    public static void LogEventLevelFailed(int levelId, string mapName) => SendLevel(nameof(LogEventLevelFailed), "level_failed", levelId, mapName);

    public static void LogEventLevelSkipped(int levelId, string mapName) => SendLevel(nameof(LogEventLevelSkipped), "level_skipped", levelId, mapName);

    public static void LogEventOnClickx5Reward() => Send(nameof(LogEventOnClickx5Reward), _ => ("on_click_x5_reward", []));

    public static void LogEventOnSkipReward() => Send(nameof(LogEventOnSkipReward), _ => ("on_skip_reward", []));

    public static void LogEventOnClickOpenShop() => Send(nameof(LogEventOnClickOpenShop), _ => ("open_shop", []));

    public static void LogEventOnClickOpenCastle() => Send(nameof(LogEventOnClickOpenCastle), _ => ("open_castle", []));

    public static void LogEventOnBuildingCastle(int worldIndex, int itemIndex) =>
        Send(nameof(LogEventOnBuildingCastle), _ => ("buildingCastle", [new("buildingCastle", "build-" + Number(worldIndex) + "_" + Number(itemIndex))]));

    public static void LogEventOnClickBuySkin(int skinIndex) =>
        Send(nameof(LogEventOnClickBuySkin), _ => ("buySkin", [new("buySkin", "buy-skin-" + Number(skinIndex))]));

    public static void LogEventOnClick1kMoneyBtn() => Send(nameof(LogEventOnClick1kMoneyBtn), _ => ("on_click_button_adding_1k_money", []));

    public static void LogEventOnClickRandomTrail() => Send(nameof(LogEventOnClickRandomTrail), _ => ("on_click_random_trail", []));

    /// <summary>The service's own login event; a failure here is ignored.</summary>
    public static void LogEventInit()
    {
        if (!isMobile()) return;
        try
        {
            s_service!.LogEvent(s_service.LoginEventName);
        }
        catch (Exception)
        {
            // Nothing depends on the login event, and it has no error line of its own.
        }
    }

    static void SendLevel(string operation, string eventName, int levelId, string mapName) =>
        Send(operation, service => (eventName,
        [
            new(service.LevelNameParameterName, (long)levelId),
            new(service.LevelParameterName, mapName),
            new(LevelByIndexParameter, "level-" + Number(levelId) + "_" + mapName),
        ]));

    static void Send(string operation, Func<IAnalyticsService, (string Name, AnalyticsParameter[] Parameters)> build)
    {
        if (!isMobile()) return;
        try
        {
            var service = s_service!;
            var (name, parameters) = build(service);
            service.LogEvent(name, parameters);
        }
        catch (Exception ex)
        {
            s_log?.Error("ERROR while " + operation + ": " + ex.Message);
        }
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
