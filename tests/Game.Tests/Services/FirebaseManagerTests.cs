/*
 * Checks which analytics events FirebaseManager sends, with what names and values, and when it
 * stays silent. A recording service takes the place of the real one and must be set up before
 * Start, since start-up reads the dependency status and sends the login event. The static log
 * methods are then called directly and compared with the recorded events. Errors are read from the
 * world's log sink, because a failed send is logged rather than thrown.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Platform;

namespace Corvalune.Game.Tests.Services;

public sealed class FirebaseManagerTests : IDisposable
{
    readonly ServiceWorld _world = new();
    readonly RecordingAnalyticsService _analytics = new();

    public FirebaseManagerTests() => _world.Runtime.Services.Set<IAnalyticsService>(_analytics);

    public void Dispose() => _world.Dispose();

    FirebaseManager Start()
    {
        // The two frames let the component finish its start-up, including the dependency check,
        // before a test looks at the events.
        var manager = _world.Add<FirebaseManager>("FirebaseManager");
        _world.Runtime.Run(2);
        return manager;
    }

    /// <summary>Events sent after start-up (the login event dropped).</summary>
    IEnumerable<string> Reports => _analytics.Events.Skip(1).Select(e => e.ToString());

    /// <summary>
    /// Each row holds a label for failure messages, the call, and the event as text. Number and
    /// name are passed separately and need not agree: 115 with Level_41 gives level_name=115,
    /// level=Level_41 and the joined level-115_Level_41. Two theories share the rows, so a new
    /// report added here is checked both on and off a phone.
    /// </summary>
    public static TheoryData<string, Action, string> Calls => new()
    {
        { "level started", () => FirebaseManager.LogEventLevel(7, "Level_7"), "level_started(level_name=7, level=Level_7, level_by_index=level-7_Level_7)" },
        { "level completed", () => FirebaseManager.LogEventLevelCompleted(12, "Level_12"), "level_completed(level_name=12, level=Level_12, level_by_index=level-12_Level_12)" },
        { "level failed", () => FirebaseManager.LogEventLevelFailed(115, "Level_41"), "level_failed(level_name=115, level=Level_41, level_by_index=level-115_Level_41)" },
        { "skipped in game", () => FirebaseManager.LogEventLevelSkipped(9, "Level_9"), "level_skipped(level_name=9, level=Level_9, level_by_index=level-9_Level_9)" },
        { "skipped by video", () => FirebaseManager.LogEventLevelSkipped(10, "Level_9"), "level_skipped(level_name=10, level=Level_9, level_by_index=level-10_Level_9)" },
        { "castle", () => FirebaseManager.LogEventOnBuildingCastle(1, 3), "buildingCastle(buildingCastle=build-1_3)" },
        { "skin", () => FirebaseManager.LogEventOnClickBuySkin(4), "buySkin(buySkin=buy-skin-4)" },
        { "x5", FirebaseManager.LogEventOnClickx5Reward, "on_click_x5_reward" },
        { "skip reward", FirebaseManager.LogEventOnSkipReward, "on_skip_reward" },
        { "shop", FirebaseManager.LogEventOnClickOpenShop, "open_shop" },
        { "castle screen", FirebaseManager.LogEventOnClickOpenCastle, "open_castle" },
        { "1k coins", FirebaseManager.LogEventOnClick1kMoneyBtn, "on_click_button_adding_1k_money" },
        { "random trail", FirebaseManager.LogEventOnClickRandomTrail, "on_click_random_trail" },
        { "init", FirebaseManager.LogEventInit, "login" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_report_sends_its_event_with_exact_names_and_values(string what, Action call, string sent)
    {
        Start();
        call();
        // Reports drops the first event, the start-up login, so the init row passes only when its
        // call sends a second one.
        Assert.True(Reports.SequenceEqual([sent]), $"{what}: {string.Join("; ", Reports)}");
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void The_level_name_parameter_is_an_integer_and_the_others_strings()
    {
        Start();
        FirebaseManager.LogEventLevel(7, "Level_7");
        var p = _analytics.Events[^1].Parameters;
        // The number must travel as a long with no string beside it, although the rendered text in
        // the table would look the same either way.
        Assert.Equal(7L, p[0].LongValue);
        Assert.Null(p[0].StringValue);
        Assert.Equal("Level_7", p[1].StringValue);
        Assert.Equal("level-7_Level_7", p[2].StringValue);
    }

    [Fact]
    public void A_passing_dependency_check_enables_collection_and_sends_the_login_event()
    {
        var manager = Start();
        Assert.Equal(AnalyticsDependencyStatus.Available, manager.dependencyStatus);
        Assert.True(_analytics.CollectionEnabled);
        Assert.Equal("login", Assert.Single(_analytics.Events).Name);
        Assert.True(FirebaseManager.isMobile());
    }

    [Fact]
    public void A_failing_dependency_check_enables_nothing_sends_no_login_and_logs_the_status()
    {
        // Set before Start, as the check runs during start-up.
        _analytics.DependencyResult = AnalyticsDependencyStatus.UnavailableMissing;
        var manager = Start();
        Assert.Equal(AnalyticsDependencyStatus.UnavailableMissing, manager.dependencyStatus);
        Assert.False(_analytics.CollectionEnabled);
        Assert.Empty(_analytics.Events);
        Assert.Equal("Could not resolve all analytics dependencies: UnavailableMissing", Assert.Single(_world.Errors));

        // Later reports still try to send.
        FirebaseManager.LogEventOnClickOpenShop();
        // Single holds here because the failed check suppressed the login, leaving this as the
        // only event.
        Assert.Equal("open_shop", Assert.Single(_analytics.Events).Name);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Off_a_phone_nothing_is_sent_and_nothing_logged(string what, Action call, string sent)
    {
        // Turned off before start-up, so both the start-up and the call run as on a non-phone.
        _analytics.IsPhonePlatform = false;
        Start();
        call();
        Assert.False(FirebaseManager.isMobile());
        // Compares all events, not Reports: the one login comes from start-up, which sends it here
        // too. Even the init row, which asks for another login, must add nothing.
        Assert.True(_analytics.Events.Select(e => e.Name).SequenceEqual(["login"]), $"{what} sent {sent}");
        Assert.Empty(_world.Sink.Entries);
    }

    [Fact]
    public void A_failing_send_is_one_error_line_and_goes_no_further()
    {
        Start();
        // Set after Start so that the login goes out normally and only the three calls below fail.
        _analytics.SendFailure = new InvalidOperationException("transport down");
        FirebaseManager.LogEventLevelCompleted(3, "Level_3");
        FirebaseManager.LogEventOnClickBuySkin(2);
        FirebaseManager.LogEventInit();
        // Two lines for three calls: a failing LogEventInit must neither throw nor log.
        Assert.Equal(["ERROR while LogEventLevelCompleted: transport down", "ERROR while LogEventOnClickBuySkin: transport down"], _world.Errors);
    }

    [Fact]
    public void On_the_desktop_service_the_game_is_not_mobile()
    {
        // Replaces the recording service before the manager starts, so start-up and the report
        // both go to the desktop one.
        _world.Runtime.Services.Set<IAnalyticsService>(new DesktopAnalyticsService());
        Start();
        Assert.False(FirebaseManager.isMobile());
        FirebaseManager.LogEventLevel(1, "Level_1");
        // Entries covers every log level, so even an informational line would fail this.
        Assert.Empty(_world.Sink.Entries);
    }
}
