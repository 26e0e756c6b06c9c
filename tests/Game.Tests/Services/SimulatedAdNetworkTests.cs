/*
 * Checks the simulated ad network on its own, without the game's ad manager. Each ad writes its
 * events into one shared list, so a test can compare the exact sequence, even across two ads.
 * Loading and watching advance only as the runtime steps frames, while EarnNow and Close act at
 * once.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Runtime;

namespace Corvalune.Game.Tests.Services;

public class SimulatedAdNetworkTests
{
    readonly GameRuntime _runtime = new(new Log());
    readonly SimulatedAdNetwork _network;
    readonly List<string> _events = new();

    public SimulatedAdNetworkTests() => _network = new SimulatedAdNetwork(_runtime) { LoadDelay = 1.5f, VideoSeconds = 5f };

    IRewardedAd NewAd()
    {
        var ad = _network.CreateRewardedAd("unit");
        ad.Loaded += (_, _) => _events.Add("loaded");
        ad.FailedToLoad += (_, e) => _events.Add("failed: " + e.Message);
        ad.EarnedReward += (_, _) => _events.Add("earned");
        ad.Closed += (_, _) => _events.Add("closed");
        return ad;
    }

    /// <summary>
    /// Steps frames of 0.02 s; 1.6 s becomes 80 frames, just past the 1.5 s load delay.
    /// </summary>
    void Seconds(float s) => _runtime.Run((int)MathF.Round(s * 50f), 0.02f);

    [Fact]
    public void A_video_loads_after_the_delay_even_while_the_game_is_paused()
    {
        var ad = NewAd();
        // Stops game time, so the load completes only if its delay counts unscaled time.
        _runtime.Clock.TimeScale = 0f;
        ad.Load();
        Seconds(1.4f);
        Assert.False(ad.IsLoaded());
        Seconds(0.2f);
        Assert.True(ad.IsLoaded());
        Assert.Equal(["loaded"], _events);
    }

    [Fact]
    public void A_watched_video_counts_down_earns_then_offers_close()
    {
        var ad = NewAd();
        ad.Load();
        Seconds(1.6f);
        ad.Show();
        Assert.True(_network.IsShowing);
        Assert.Equal(5, _network.SecondsLeft);
        Assert.False(_network.CanClose);
        // 2.9 s of the 5 s remain, which is reported as 3.
        Seconds(2.1f);
        Assert.Equal(3, _network.SecondsLeft);
        Seconds(3f);
        Assert.True(_network.CanClose);
        Assert.Equal(0, _network.SecondsLeft);
        _network.Close();
        Assert.False(_network.IsShowing);
        Assert.False(ad.IsLoaded());
        Assert.Equal(["loaded", "earned", "closed"], _events);
    }

    [Fact]
    public void Closing_early_earns_nothing_and_earning_on_demand_skips_the_countdown()
    {
        var first = NewAd();
        first.Load();
        Seconds(1.6f);
        first.Show();
        // Only 1 s of 5 is watched, so the first ad adds "closed" with no "earned" before it.
        Seconds(1f);
        _network.Close();
        var second = NewAd();
        second.Load();
        Seconds(1.6f);
        second.Show();
        _network.EarnNow();
        Assert.True(_network.CanClose);
        _network.Close();
        Assert.Equal(["loaded", "closed", "loaded", "earned", "closed"], _events);
    }

    [Fact]
    public void A_second_show_while_showing_is_ignored()
    {
        var ad = NewAd();
        ad.Load();
        Seconds(1.6f);
        ad.Show();
        ad.Show();
        // A showing ad still counts as loaded; it stops being so at the close. The single "earned"
        // and "closed" below show that the second call started nothing.
        Assert.True(ad.IsLoaded());
        _network.EarnNow();
        _network.Close();
        Assert.Equal(["loaded", "earned", "closed"], _events);
    }

    [Fact]
    public void Failing_loads_report_and_can_be_asked_again()
    {
        _network.FailNextLoads = 1;
        var ad = NewAd();
        ad.Load();
        Seconds(1.6f);
        Assert.False(ad.IsLoaded());
        // Showing an ad whose load failed does nothing, and the count of 2 at the end shows that
        // it requests no load either.
        ad.Show();
        Assert.False(_network.IsShowing);
        ad.Load();
        Seconds(1.6f);
        Assert.True(ad.IsLoaded());
        Assert.Equal(["failed: No fill", "loaded"], _events);
        Assert.Equal(2, _network.LoadRequests);
    }
}
