/*
 * Follows a rewarded video through AdmobManager: start-up, load, show, earn, close, and the load
 * of the next one. The simulated network runs on the world's runtime, so time passes only when a
 * test steps frames or forces an outcome with EarnNow or Close. The shared state sits on the
 * GameManager: the loaded flag and the stored callback. Callbacks append a name to one list, which
 * shows which of them ran, how often and in what order.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Platform;

namespace Corvalune.Game.Tests.Services;

public sealed class AdmobManagerTests : IDisposable
{
    const string DeviceId = "0123456789ABCDEF0123456789ABCDEF";

    readonly ServiceWorld _world = new();
    readonly SimulatedAdNetwork _network;
    readonly List<string> _rewards = new();

    public AdmobManagerTests()
    {
        // Loads take 1.5 s, so the 1.6 s steps below (80 frames of 0.02 s) end just after a load
        // has finished or failed.
        _network = new SimulatedAdNetwork(_world.Runtime) { LoadDelay = 1.5f, VideoSeconds = 5f };
        _world.Runtime.Services.Set<IAdNetwork>(_network);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The node stays inactive until the ids and flags are set, because activation runs the
    /// start-up that reads them. The first load is requested before this returns, without a frame
    /// being run.
    /// </summary>
    AdmobManager Start(bool testUnit = false)
    {
        var node = new Corvalune.Engine.Scenes.Node("AdmobManager");
        node.SetActive(false);
        var ads = node.AddComponent<AdmobManager>();
        ads.androidRewardedId = "unit/android";
        ads.iosRewardedId = "unit/ios";
        ads.isTestAdUnit = testUnit;
        ads.testDeviceId = DeviceId;
        _world.Scene.Add(node);
        node.SetActive(true);
        return ads;
    }

    AdmobManager StartLoaded()
    {
        var ads = Start();
        _world.Seconds(1.6f);
        Assert.True(_world.Game.videoRewardIsLoaded);
        return ads;
    }

    Action Reward(string name) => () => _rewards.Add(name);

    IEnumerable<string> Info => _world.Sink.Messages;

    [Theory]
    [InlineData(false, "unit/android")]
    [InlineData(true, SimulatedAdNetwork.TestUnitId)]
    public void Start_up_configures_the_test_device_initialises_and_loads_the_right_unit(bool testUnit, string unit)
    {
        var ads = Start(testUnit);
        Assert.Equal([DeviceId], _network.Configuration!.TestDeviceIds);
        Assert.True(_network.IsInitialized);
        Assert.Equal(unit, ads.RewardedAd!.UnitId);
        Assert.Equal(1, _network.LoadRequests);
        // The load has been requested but its 1.5 s have not passed, so the flag must still be
        // down.
        Assert.False(_world.Game.videoRewardIsLoaded);

        _world.Seconds(1.6f);
        Assert.True(_world.Game.videoRewardIsLoaded);
        Assert.Contains("Ad Reward is loaded!", Info);
    }

    [Fact]
    public void Earned_then_closed_runs_the_last_callback_once_after_the_close_and_loads_the_next_video()
    {
        var ads = StartLoaded();
        var first = ads.RewardedAd;
        ads.ShowVideoReward(Reward("coins x5"));
        Assert.True(_network.IsShowing);
        // 5.1 s passes the end of the 5 s video: the reward is earned, but the callback has to
        // wait for the close.
        _world.Seconds(5.1f);
        Assert.True(ads.allowGettingReward);
        Assert.Empty(_rewards);

        _network.Close();
        Assert.Equal(["coins x5"], _rewards);
        Assert.False(ads.allowGettingReward);
        Assert.False(_world.Game.videoRewardIsLoaded);
        // Each video needs a new ad object, and the close itself requests the second load.
        Assert.NotSame(first, ads.RewardedAd);
        Assert.Equal(2, _network.LoadRequests);

        _world.Seconds(1.6f);
        Assert.True(_world.Game.videoRewardIsLoaded);
        Assert.Equal(["coins x5"], _rewards);
    }

    [Fact]
    public void Closed_before_earning_grants_nothing_and_the_flag_returns_with_the_next_video()
    {
        var ads = StartLoaded();
        ads.ShowVideoReward(Reward("skip level"));
        // 2 s into a 5 s video, so the close comes before anything is earned.
        _world.Seconds(2f);
        _network.Close();
        Assert.Empty(_rewards);
        Assert.False(_world.Game.videoRewardIsLoaded);
        _world.Seconds(1.6f);
        Assert.True(_world.Game.videoRewardIsLoaded);
        Assert.Empty(_rewards);
    }

    [Fact]
    public void Two_show_requests_before_the_close_run_only_the_second_callback()
    {
        var ads = StartLoaded();
        ads.ShowVideoReward(Reward("first"));
        _world.Seconds(1f);
        // The first video is still on screen; this call only replaces the stored callback.
        ads.ShowVideoReward(Reward("second"));
        _network.EarnNow();
        _network.Close();
        Assert.Equal(["second"], _rewards);
    }

    [Fact]
    public void With_no_video_loaded_the_callback_runs_before_returning()
    {
        // No time is stepped after start-up, so no video is ready and the callback runs inside the
        // call itself.
        var ads = Start();
        ads.ShowVideoReward(Reward("free"));
        Assert.Equal(["free"], _rewards);
        Assert.False(_network.IsShowing);
        ads.ShowVideoReward(null);
        Assert.Null(_world.Game.rewardedAdCallback);
        Assert.Equal(["free"], _rewards);
    }

    [Fact]
    public void The_callback_stays_stored_but_runs_again_only_after_another_earned_video()
    {
        var ads = StartLoaded();
        ads.ShowVideoReward(Reward("coins"));
        _network.EarnNow();
        _network.Close();
        _world.Seconds(1.6f);
        // Sets the callback and shows the ad directly, bypassing ShowVideoReward. Closing unearned
        // must not run it, which would happen if the earned state of the previous video were left
        // standing.
        _world.Game.rewardedAdCallback = Reward("stored");
        ads.RewardedAd!.Show();
        _network.Close();
        Assert.Equal(["coins"], _rewards);
    }

    [Fact]
    public void A_failed_load_is_retried_after_a_delay_that_doubles_up_to_the_cap()
    {
        _network.NoFill = true;
        var ads = Start();
        // Load, fail after 1.5 s, wait 2 s, load, fail after 1.5 s, wait 4 s, ...
        _world.Seconds(1.6f);
        Assert.Equal(1, _network.LoadRequests);
        // Now at 3.5 s: the first load failed at 1.5 s and its 2 s wait is only just ending. The
        // next 0.2 s carries the count to 2.
        _world.Seconds(1.9f);
        Assert.Equal(1, _network.LoadRequests);
        _world.Seconds(0.2f);
        Assert.Equal(2, _network.LoadRequests);
        // Long enough for seven failures: they fall at 1.5, 5, 10.5, 20, 37.5, 71 and 132.5 s,
        // each after the previous wait plus a 1.5 s load. Doubling 32 would give 64, so the wait
        // is held at 60.
        _world.Seconds(300f);
        var delays = Info.Where(m => m.StartsWith("Ad Reward failed to load")).Select(m => m.Split("retrying in ")[1]).ToArray();
        Assert.Equal(["2 s", "4 s", "8 s", "16 s", "32 s", "60 s", "60 s"], delays.Take(7));
        Assert.Equal("Ad Reward failed to load (No fill); retrying in 2 s", Info.First(m => m.StartsWith("Ad Reward failed")));
        Assert.False(_world.Game.videoRewardIsLoaded);

        // The network comes back: the next retry loads, and the next failure waits the short delay again.
        _network.NoFill = false;
        // Covers the longest possible wait of 60 s plus the 1.5 s load.
        _world.Seconds(62f);
        Assert.True(_world.Game.videoRewardIsLoaded);
        // Hits the load that the close below requests. Its message says 2 s again only if the
        // successful load reset the delay.
        _network.FailNextLoads = 1;
        ads.ShowVideoReward(null);
        _network.EarnNow();
        _network.Close();
        _world.Seconds(1.6f);
        Assert.EndsWith("retrying in 2 s", Info.Last(m => m.StartsWith("Ad Reward failed")));
    }
}
