using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The HUD of a level in play: the level number, the goals of the five levels around the current one,
/// and home, restart and video-skip buttons that act only while the level is being played.
/// </summary>
public sealed class PopupInGame : PopupBase
{
    public const int FrameSize = 5;

    public Text titleText = null!;

    public CustomButton videoBtn = null!;

    /// <summary>Entry k is the icon of goal type k.</summary>
    public List<LevelTarget> targets = new();

    /// <summary>Five slots left to right; each holds the current mark, the goal icon and the passed mark.</summary>
    public Node targetGroup = null!;

    static GameManager Game => GameManager.Instance;

    static bool Playing => Game.currentGameState == GameState.PLAYING;

    protected override void OnShowing()
    {
        titleText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", GameBase.CurrentLevel);
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;

        int cur = Math.Max(1, Game.levelManager.CurrentRealLevelId);
        int first = cur - (cur - 1) % FrameSize;
        Runtime.Log.Info("Target levels frame will be from " + (first - 1).ToString(CultureInfo.InvariantCulture));
        var levels = Game.gameConfig.levelList;
        for (int j = 0; j < FrameSize; j++)
        {
            int id = first + j;
            var slot = targetGroup.GetChild(j);
            var icon = slot.GetChild(1).GetComponent<Image>()!;
            // A level id the catalogue does not hold shows an empty slot.
            bool known = id - 1 < levels.Count && (int)levels[id - 1].type < targets.Count;
            icon.Enabled = known;
            if (known) icon.sprite = targets[(int)levels[id - 1].type].sprt;
            slot.GetChild(2).SetActive(id < cur);
            slot.GetChild(0).SetActive(id == cur);
        }
    }

    protected override void OnHiding()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    public void OnClickBtnHome()
    {
        if (Playing) Game.PrepareGame();
    }

    public void OnClickBtnRestart()
    {
        if (Playing) Fading.Instance.FadingIn();
    }

    public void OnClickBtnSkip()
    {
        if (Playing) Game.admobManager.ShowVideoReward(Skip);
    }

    public void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    void Skip()
    {
        FirebaseManager.LogEventLevelSkipped(GameBase.CurrentLevel, Game.MapName);
        GameBase.CurrentLevel = Saturating.Add(GameBase.CurrentLevel, 1);
        OnClickBtnRestart();
    }
}
