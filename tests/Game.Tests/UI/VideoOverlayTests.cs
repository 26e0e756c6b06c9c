/*
 * Follows a rewarded video from the simulated ad network through the overlay that covers the game.
 * Showing boots the game, waits for a video to load and starts it with a callback that adds to the
 * rewards list. The tests then either watch to the end and close, or escape early, and check that
 * list.
 */
using brevik.Corvalune.UI;
using Corvalune.Engine.Input;
using Corvalune.Engine.UI;

namespace Corvalune.Game.Tests.UI;

public class VideoOverlayTests
{
    /// <summary>
    /// Single makes this fail unless exactly one root node of the scene carries the overlay.
    /// </summary>
    static VideoOverlay Overlay(UiGame g) => g.Host.Scene(brevik.Corvalune.Scenes.GamePlayScene.Name)!.RootNodes
        .Select(n => n.GetComponent<VideoOverlay>()).Single(o => o != null)!;

    static UiGame Showing(List<string> rewards)
    {
        var g = new UiGame(adLoadDelay: 0.5f).Home();
        Assert.True(g.Host.RunUntil(() => g.Game.videoRewardIsLoaded, 2f));
        // Started through Do so that asynchronous work resumes on the game's main thread.
        g.Do(() => g.Game.admobManager.ShowVideoReward(() => rewards.Add("reward")));
        return g;
    }

    [Fact]
    public void The_panel_counts_down_to_the_reward_and_its_close_control_hands_the_reward_out()
    {
        var rewards = new List<string>();
        using var g = Showing(rewards);
        var overlay = Overlay(g);
        Assert.True(overlay.panel.ActiveSelf);
        Assert.Equal("Reward in 5…", overlay.countdownText.text);
        // A little under three seconds remain here and the label reads 3, so the countdown rounds
        // up.
        g.Host.RunSeconds(2.05f);
        Assert.Equal("Reward in 3…", overlay.countdownText.text);
        Assert.Equal("Skip video", overlay.closeLabel.text);

        Assert.True(g.Host.RunUntil(() => g.Ads.CanClose, 4f));
        g.Host.Step();
        Assert.Equal("Reward earned!", overlay.countdownText.text);
        Assert.Equal("Close", overlay.closeLabel.text);
        // Finishing the video earns the reward, but the callback waits for the close click.
        Assert.Empty(rewards);

        g.Click(overlay.panel.Find("BtnClose")!.GetComponent<Button>()!);
        Assert.Equal(["reward"], rewards);
        Assert.False(overlay.panel.ActiveSelf);
        Assert.False(g.Game.videoRewardIsLoaded);
    }

    [Fact]
    public void Escape_before_the_end_backs_out_without_the_reward()
    {
        var rewards = new List<string>();
        using var g = Showing(rewards);
        g.Host.RunSeconds(1f);
        g.Host.KeyDown(Key.Escape);
        g.Host.Step();
        g.Host.KeyUp(Key.Escape);
        g.Host.Step();
        Assert.False(g.Ads.IsShowing);
        Assert.False(Overlay(g).panel.ActiveSelf);
        Assert.Empty(rewards);
        // Backing out must not use up the feature: another video has to load.
        Assert.True(g.Host.RunUntil(() => g.Game.videoRewardIsLoaded, 2f));
    }
}
