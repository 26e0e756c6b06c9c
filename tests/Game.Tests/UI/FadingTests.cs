/*
 * Checks the screen fade that hides a level reload. FadingIn marks a fade-out as pending and
 * covers the screen, the reload runs at full cover, and the loaded level triggers the fade-out
 * that clears the mark. Without that mark FadingOut has no effect.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Animation;
using Corvalune.Engine.UI;

namespace Corvalune.Game.Tests.UI;

public class FadingTests
{
    static int Loads(UiGame g) => g.Host.Log.Count(l => l.StartsWith("GET LEVEL WITH ID", StringComparison.Ordinal));

    static CanvasGroup Cover => Fading.Instance.GetComponent<CanvasGroup>()!;

    [Fact]
    public void Fading_out_without_a_fade_in_does_nothing()
    {
        using var g = new UiGame().Home();
        Fading.Instance.FadingOut();
        g.Host.Step(30);
        Assert.Equal(GameState.PREPARE, g.Game.currentGameState);
        Assert.True(g.Ui.popupHome.Node.ActiveSelf);
        Assert.Equal("Clear", Fading.Instance.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(0f, Cover.alpha);
    }

    [Fact]
    public void A_fade_in_reloads_once_at_full_cover_and_the_loaded_level_fades_out_into_play()
    {
        using var g = new UiGame().Playing();
        int loads = Loads(g);
        Fading.Instance.FadingIn();
        Assert.True(Fading.Instance.NeedFadeOut);

        // Stepping stops on the very step that logs the reload, so the alpha read next is the
        // cover at that moment.
        for (int i = 0; i < 40 && Loads(g) == loads; i++) g.Host.Step();
        Assert.Equal(loads + 1, Loads(g));
        Assert.Equal(1f, Cover.alpha);

        Assert.True(g.Host.RunUntil(() => !Fading.Instance.NeedFadeOut, 3f));
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);
        Assert.False(g.Ui.popupHome.Node.ActiveSelf);
        g.Host.RunSeconds(1f);
        Assert.Equal(0f, Cover.alpha);
        // The count is taken again after the fade has ended, to show that the reload ran once.
        Assert.Equal(loads + 1, Loads(g));

        // A second fade-out after the pending one has run does nothing.
        Fading.Instance.FadingOut();
        g.Host.RunSeconds(1f);
        Assert.Equal(0f, Cover.alpha);
        Assert.Empty(g.Host.Errors);
    }

    [Fact]
    public void A_failing_reload_is_logged_and_the_pending_fade_out_survives()
    {
        using var g = new UiGame().Playing();
        var levels = g.Game.levelManager;
        // Without a level manager the reload throws. It is put back half a second later, and since
        // no level was loaded, nothing has used up the pending fade-out.
        g.Game.levelManager = null!;
        Fading.Instance.FadingIn();
        g.Host.RunSeconds(0.5f);
        g.Game.levelManager = levels;
        g.Host.RunSeconds(0.5f);

        Assert.Contains(g.Host.Errors, e => e.StartsWith("Error while trying to exe myEvent ", StringComparison.Ordinal));
        Assert.True(Fading.Instance.NeedFadeOut);
    }
}
