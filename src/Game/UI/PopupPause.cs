using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>
/// The pause card over a level in play: the simulation stands still (game time stops) until the
/// player resumes, restarts or goes home.
/// </summary>
public sealed class PopupPause : PopupBase
{
    public Node body = null!;

    static GameManager Game => GameManager.Instance;

    public bool IsPaused => Node.ActiveSelf;

    /// <summary>Pauses a level in play; anywhere else it does nothing.</summary>
    public void Pause()
    {
        if (IsPaused || Game.currentGameState != GameState.PLAYING) return;
        Show(null);
    }

    protected override void OnShowing() => Runtime.Clock.TimeScale = 0f;

    protected override void OnHidden() => Runtime.Clock.TimeScale = 1f;

    public void Resume()
    {
        if (IsPaused) Hide();
    }

    public void OnClickBtnRestart()
    {
        Resume();
        Game.uiManager.popupInGame.OnClickBtnRestart();
    }

    public void OnClickBtnHome()
    {
        Resume();
        Game.uiManager.popupInGame.OnClickBtnHome();
    }
}
