using System.Globalization;
using brevik.Corvalune.UI;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Core;

/// <summary>
/// Holds every screen and moves them along with the game states: home in PREPARE, the HUD in
/// PLAYING, a result screen after the end of a level. Also carries the coin total and the
/// developer panel.
/// </summary>
public sealed class UiManager : Component
{
    public PopupHome popupHome = null!;

    public PopupInGame popupInGame = null!;

    public PopupEndGame popupEndgameWin = null!;

    public PopupEndGame popupEndgamLose = null!;

    public PopupChest popupChest = null!;
    public PopupShop popupShop = null!;

    public PopupCastle popupCastle = null!;
    public PopupDailyReward popupDailyReward = null!;

    public PopupSetting popupSetting = null!;

    public PopupAchivement popupAchivement = null!;

    public PopupCoinShop popupCoinShop = null!;

    /// <summary>The pause card over a level in play.</summary>
    public PopupPause popupPause = null!;
    /// <summary>The level map opened from the home screen.</summary>
    public PopupLevelMap popupLevelMap = null!;

    /// <summary>Every popup is moved to this node's world position when it is shown.</summary>
    public Node popupTargetPosition = null!;

    /// <summary>The coin total; its parent is the coin bar, hidden while a level is played.</summary>
    public AnimatedCounter textTotalMoney = null!;

    public InputField debugAddingMoneyText = null!;

    public InputField debugLevelIndexText = null!;

    public Node debugPanel = null!;

    /// <summary>Where the developer panel says why an entry was refused.</summary>
    public Text? debugStatusText;

    bool _enabledOnce;

    Node CoinBar => textTotalMoney.Node.Parent!;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        textTotalMoney.SetValue(GameBase.TotalMoney);
        OnPrepareGame();
    }

    public void OnPrepareGame()
    {
        popupPause.Resume();
        popupInGame.Hide();
        popupEndgameWin.Hide();
        popupEndgamLose.Hide();
        popupHome.Show(null);
    }

    public void OnStartGame()
    {
        popupHome.Hide();
        CoinBar.SetActive(false);
        popupInGame.Show(null);
    }

    /// <summary>Shows the result screen after <paramref name="delayTime"/> seconds; 0 still waits for the tween runner's next step.</summary>
    /// <remarks>A win is stored at once, before the delay, so the level and its coins survive a close during it.</remarks>
    public void OnEndGame(EndGameType type, float delayTime)
    {
        if (type == EndGameType.WIN) popupEndgameWin.RecordWin();
        TweenRunner.Of(Runtime).Sequence()
            .AppendInterval(delayTime)
            .AppendCallback(() => ShowResult(type));
    }

    void ShowResult(EndGameType type)
    {
        var game = GameManager.Instance;
        popupInGame.Hide();
        CoinBar.SetActive(true);
        game.soundManager.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        if (type == EndGameType.LOSE)
        {
            game.soundManager.PlayFxSound(SoundType.LOSE);
            popupEndgamLose.Show(null);
        }
        else
        {
            popupEndgameWin.Show(null);
            game.soundManager.PlayFxSound(SoundType.WIN);
        }
    }

    /// <summary>Gives (or, when negative, takes) the typed number of coins; the total never goes below 0.</summary>
    public void DebugAddingMoney()
    {
        if (!TryRead(debugAddingMoneyText, CoinsProblem, out int value)) return;
        GameManager.Instance.MoneyChange(value);
        CloseDebugPanel();
    }

    /// <summary>Jumps to the typed level through the fade. A refused entry keeps the panel open with the reason.</summary>
    public void DebugTestLevel()
    {
        if (!TryRead(debugLevelIndexText, LevelProblem, out int level)) return;
        CloseDebugPanel();
        // The jump is to the counter's level, so a replay in play ends first or would swallow it.
        GameManager.Instance.EndReplay();
        GameBase.CurrentLevel = level;
        Fading.Instance.FadingIn();
    }

    /// <summary>A developer-panel field changed: once it holds a valid entry, the reason shown against it goes.</summary>
    public void OnDebugEntryChanged(InputField field)
    {
        if (field != _refusedField) return;
        var problem = field == debugAddingMoneyText ? CoinsProblem(field.text) : LevelProblem(field.text);
        if (problem != null) return;
        _refusedField = null;
        if (debugStatusText != null) debugStatusText.text = "";
    }

    InputField? _refusedField;

    /// <summary>Why the typed coins cannot be added, or null when they can.</summary>
    public static string? CoinsProblem(string text)
    {
        if (!TryNumber(text, out int value)) return $"'{text}' is not a whole number of coins";
        long total = (long)GameBase.TotalMoney + value;
        if (total < 0) return $"{value} would leave {total} coins; the total cannot go below 0";
        if (total > int.MaxValue) return $"{value} would take the total past {int.MaxValue} coins";
        return null;
    }

    /// <summary>Why the typed level cannot be played, or null when it can.</summary>
    public static string? LevelProblem(string text)
    {
        if (!TryNumber(text, out int value)) return $"'{text}' is not a whole number";
        return value < 1 ? $"there is no level {value}: levels start at 1" : null;
    }

    static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    bool TryRead(InputField field, Func<string, string?> problemOf, out int value)
    {
        var problem = problemOf(field.text);
        if (problem == null && TryNumber(field.text, out value)) return true;
        value = 0;
        _refusedField = field;
        Runtime.Log.Info("Developer panel: " + problem);
        if (debugStatusText != null) debugStatusText.text = problem ?? "";
        debugPanel.SetActive(true);
        return false;
    }

    void CloseDebugPanel()
    {
        _refusedField = null;
        if (debugStatusText != null) debugStatusText.text = "";
        debugPanel.SetActive(false);
    }
}
