/*
 * Boots a fresh game on the test host and follows the boot screen's bar and label, one step at a
 * time, until the game exists and the screen has faded into the gameplay scene.
 */
using Corvalune.Engine.UI;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.UI;

public class BootScreenTests
{
    [Fact]
    public void The_bar_drops_to_a_tenth_at_the_first_step_stops_at_ninety_and_the_screen_fades_away()
    {
        using var g = new TestGame();
        var h = g.Host;
        var splash = h.Scene(brevik.Corvalune.Scenes.BootScene.Name)!.RootNodes[0].GetComponent<Splash>()!;
        var bars = new List<float>();
        var labels = new List<string>();
        h.Step();
        Assert.Equal("Loading...", splash.progressText!.text);
        for (int i = 0; i < 120 && h.Game == null; i++)
        {
            h.Step();
            bars.Add(splash.loadingProgress!.fillAmount);
            labels.Add(splash.progressText!.text);
        }
        // Steps that still show the plain label are dropped, so steps[0] is the first one with a
        // percentage.
        var steps = labels.SkipWhile(l => l == "Loading...").ToList();
        Assert.Equal("Loading... 10%", steps[0]);
        Assert.Equal("Loading... 90%", steps[^1]);
        Assert.All(steps, l => Assert.True(int.Parse(l["Loading... ".Length..^1], System.Globalization.CultureInfo.InvariantCulture) <= 90, l));
        Assert.Equal(0.9f, splash.CurrentLoadingProgress, 4);
        // One step before the first percentage the bar had already filled to almost 0.2, so the
        // 10% that follows is a real drop.
        Assert.InRange(bars[labels.IndexOf(steps[0]) - 1], 0.18f, 0.2f);

        h.RunSeconds(1.6f);
        Assert.Equal(0f, splash.canvasGroup!.alpha);
        Assert.Same(h.Scene(brevik.Corvalune.Scenes.GamePlayScene.Name), h.Runtime.Scenes.ActiveScene);
    }
}
