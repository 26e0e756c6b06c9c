using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The result screen, once for a win and once for a loss: the level and its result, the fish
/// laughing or sad (in the look it died with), on a win the coin reward. A win is stored the
/// moment the level is won: the next level and the base coins, so closing the window on this screen
/// loses nothing. Continue goes on through the fade and counts the coin bar up; the video offer
/// makes a win's coins five-fold (the label shows that total) or skips a lost level.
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

    /// <summary>Says, in place of the reward and the video offer, that a replay pays nothing; may be absent.</summary>
    public Node? replayNote;

    /// <summary>The video offer's button; its parent is the video group, switched off once the offer is used.</summary>
    public CustomButton videoBtn = null!;

    Animator? _currentModelOnTop;

    /// <summary>The coins a continue after a win grants.</summary>
    public int addingValue;

    bool _continued;

    /// <summary>The level this screen reports; on a win the one just won, the profile already holds the next.</summary>
    int _shownLevel;

    bool _winRecorded;

    static GameManager Game => GameManager.Instance;

    Node VideoGroup => videoBtn.Node.Parent!;

    /// <summary>
    /// Stores a win as it happens: the level advance and the base coins in one commit. Called when
    /// the level is won, before this screen shows; a second call for the same win does nothing.
    /// </summary>
    public void RecordWin()
    {
        // A replay of a passed level neither advances nor pays.
        if (endGameType != EndGameType.WIN || _winRecorded || Game.IsReplaying) return;
        _winRecorded = true;
        _shownLevel = GameBase.CurrentLevel;
        addingValue = DrawReward(Game.gameConfig.WinningMoneyMin, Game.gameConfig.WinningMoneyMax, Runtime.Random);
        GameBase.CurrentLevel = Saturating.Add(_shownLevel, 1);
        GameBase.TotalMoney = Saturating.Add(GameBase.TotalMoney, addingValue);
    }

    protected override void OnShowing()
    {
        RecordWin();
        if (endGameType == EndGameType.LOSE || Game.IsReplaying) _shownLevel = Game.ShownLevel;
        var format = endGameType == EndGameType.WIN ? "Level {0}\ncompleted!" : "Level {0}\nfailed!";
        titleText.text = string.Format(CultureInfo.InvariantCulture, format, _shownLevel);

        if (playerTransformParent.ChildCount > 0) Runtime.DestroyImmediate(playerTransformParent.GetChild(0));
        var player = Game.currentPlayer!;
        // A win shows the fish in its own colours; a loss keeps the look it died with (burnt, poisoned).
        var look = endGameType == EndGameType.WIN ? player.normalMat : null;
        var copy = ModelOnTop.Place(player.Node, playerTransformParent, player.endGameRotate, look);
        copy.SetActive(true);
        _currentModelOnTop = copy.GetComponentInChildren<Animator>(includeInactive: true);

        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
        // A replay offers neither more coins nor a skip.
        VideoGroup.SetActive(!Game.IsReplaying);
        replayNote?.SetActive(Game.IsReplaying);
        addingMoneyText?.Node.Parent!.SetActive(!Game.IsReplaying);
        _continued = false;
    }

    protected override void OnShown()
    {
        if (Game.IsReplaying)
        {
            addingValue = 0;
            _currentModelOnTop?.SetTrigger(endGameType == EndGameType.WIN ? "laugh" : "sad");
            return;
        }
        if (endGameType == EndGameType.LOSE)
        {
            addingValue = 0;
            _currentModelOnTop?.SetTrigger("sad");
            FirebaseManager.LogEventLevelFailed(_shownLevel, Game.MapName);
            return;
        }
        _currentModelOnTop?.SetTrigger("laugh");
        addingMoneyText?.SetValue(0);
        addingMoneyText?.CountUpBy(addingValue);
        addingMoneyByVideoText?.SetValue(0);
        addingMoneyByVideoText?.CountUpBy(Saturating.Multiply(addingValue, VideoMultiplier));
        FirebaseManager.LogEventLevelCompleted(_shownLevel, Game.MapName);
    }

    protected override void OnHiding()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    protected override void OnHidden() => _winRecorded = false;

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
        if (Game.IsReplaying)
        {
            ContinueReplay();
            return;
        }
        bool offerDeclined = VideoGroup.ActiveSelf;
        // The coins are in the profile since the win; the bar counts them up now, as the player goes on.
        if (endGameType == EndGameType.WIN && addingValue > 0) Game.uiManager.textTotalMoney.CountUpBy(addingValue);
        Fading.Instance.FadingIn();
        if (offerDeclined) FirebaseManager.LogEventOnSkipReward();
    }

    /// <summary>A won replay goes back home to the counter's level; a lost one is tried again.</summary>
    void ContinueReplay()
    {
        if (endGameType == EndGameType.LOSE)
        {
            Fading.Instance.FadingIn();
            return;
        }
        Game.EndReplay();
        Game.PrepareGame();
    }

    public void OnClickBtnVideo()
    {
        VideoGroup.SetActive(false);
        Game.admobManager.ShowVideoReward(endGameType == EndGameType.WIN ? MultiplyReward : SkipLevel);
    }

    public void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    /// <summary>The stored base reward becomes five-fold: the video adds four times it.</summary>
    void MultiplyReward()
    {
        GameBase.TotalMoney = Saturating.Add(GameBase.TotalMoney, Saturating.Multiply(addingValue, VideoMultiplier - 1));
        addingValue = Saturating.Multiply(addingValue, VideoMultiplier);
        FirebaseManager.LogEventOnClickx5Reward();
    }

    void SkipLevel()
    {
        GameBase.CurrentLevel = Saturating.Add(GameBase.CurrentLevel, 1);
        FirebaseManager.LogEventLevelSkipped(GameBase.CurrentLevel, Game.MapName);
    }
}
