using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The result screen, once for a win and once for a loss: the level and its result, the fish
/// laughing or sad, on a win the coin reward. Continue goes on through the fade; the video offer
/// multiplies a win's coins by five or skips a lost level.
/// </summary>
public sealed class PopupEndGame : PopupBase
{
    public const int VideoMultiplier = 5;

    public EndGameType endGameType;

    /// <summary>The fish model copy is placed under this node.</summary>
    public Node playerTransformParent = null!;

    public Text titleText = null!;

    /// <summary>The coins a plain continue grants; the lose screen has none.</summary>
    public AnimatedCounter? addingMoneyText;

    public AnimatedCounter? addingMoneyByVideoText;

    /// <summary>The video offer's button; its parent is the video group, switched off once the offer is used.</summary>
    public CustomButton videoBtn = null!;

    Animator? _currentModelOnTop;

    /// <summary>The coins a continue after a win grants.</summary>
    public int addingValue;

    bool _continued;

    static GameManager Game => GameManager.Instance;

    Node VideoGroup => videoBtn.Node.Parent!;

    protected override void OnShowing()
    {
        var format = endGameType == EndGameType.WIN ? "Level {0}\ncompleted!" : "Level {0}\nfailed!";
        titleText.text = string.Format(CultureInfo.InvariantCulture, format, GameBase.CurrentLevel);

        if (playerTransformParent.ChildCount > 0) Runtime.DestroyImmediate(playerTransformParent.GetChild(0));
        var player = Game.currentPlayer!;
        var copy = ModelOnTop.Place(player.Node, playerTransformParent, player.endGameRotate, player.normalMat);
        copy.SetActive(true);
        _currentModelOnTop = copy.GetComponentInChildren<Animator>(includeInactive: true);

        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
        VideoGroup.SetActive(true);
        _continued = false;
    }

    protected override void OnShown()
    {
        addingValue = 0;
        if (endGameType == EndGameType.LOSE)
        {
            _currentModelOnTop?.SetTrigger("sad");
            FirebaseManager.LogEventLevelFailed(GameBase.CurrentLevel, Game.MapName);
            return;
        }
        _currentModelOnTop?.SetTrigger("laugh");
        addingValue = DrawReward(Game.gameConfig.WinningMoneyMin, Game.gameConfig.WinningMoneyMax, Runtime.Random);
        addingMoneyText?.SetValue(0);
        addingMoneyText?.CountUpBy(addingValue);
        addingMoneyByVideoText?.SetValue(0);
        addingMoneyByVideoText?.CountUpBy(Saturating.Multiply(addingValue, VideoMultiplier));
        FirebaseManager.LogEventLevelCompleted(GameBase.CurrentLevel, Game.MapName);
    }

    protected override void OnHiding()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    /// <summary>Twice a uniform draw from [lo, hi) of the two bounds in either order; equal bounds draw that value.</summary>
    public static int DrawReward(int min, int max, Random random)
    {
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        int draw = lo == hi ? lo : random.Next(lo, hi);
        return Saturating.Multiply(draw, 2);
    }

    /// <summary>Goes on to the next (or the same) level. One showing goes on once: a further press during the fade does nothing.</summary>
    public void OnClickBtnContinue()
    {
        if (_continued) return;
        _continued = true;
        bool offerDeclined = VideoGroup.ActiveSelf;
        if (endGameType == EndGameType.WIN)
        {
            GameBase.CurrentLevel = Saturating.Add(GameBase.CurrentLevel, 1);
            if (addingValue > 0) Game.MoneyChange(addingValue);
        }
        Fading.Instance.FadingIn();
        if (offerDeclined) FirebaseManager.LogEventOnSkipReward();
    }

    public void OnClickBtnVideo()
    {
        VideoGroup.SetActive(false);
        Game.admobManager.ShowVideoReward(endGameType == EndGameType.WIN ? MultiplyReward : SkipLevel);
    }

    public void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    void MultiplyReward()
    {
        addingValue = Saturating.Multiply(addingValue, VideoMultiplier);
        FirebaseManager.LogEventOnClickx5Reward();
    }

    void SkipLevel()
    {
        GameBase.CurrentLevel = Saturating.Add(GameBase.CurrentLevel, 1);
        FirebaseManager.LogEventLevelSkipped(GameBase.CurrentLevel, Game.MapName);
    }
}
