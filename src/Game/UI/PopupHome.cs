using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>The screen of the PREPARE state: the selected fish on top, the coin bar and the start button.</summary>
public sealed class PopupHome : PopupBase
{
    /// <summary>Holds the model on top; at most one visible child, the current copy.</summary>
    public Node modelOnTopTfs = null!;

    bool _isLoadingModel;

    public bool IsLoadingModel => _isLoadingModel;

    protected override void OnShown()
    {
        GameManager.Instance.uiManager.textTotalMoney.Node.Parent!.SetActive(true);
        UpdateModelOnTop(GameManager.Instance.levelManager.SelectedSkin());
    }

    public void OnClickBtnStart() => GameManager.Instance.StartGame();

    /// <summary>Opens the skin shop; back here the model shows whatever skin was chosen there.</summary>
    public void OnClickBtnShop() => OpenMetaScreen(GameManager.Instance.uiManager.popupShop,
        () => UpdateModelOnTop(GameManager.Instance.levelManager.SelectedSkin()));

    public void OnClickBtnKingdom() => OpenMetaScreen(GameManager.Instance.uiManager.popupCastle);

    public void OnClickBtnDailyReward() => OpenMetaScreen(GameManager.Instance.uiManager.popupDailyReward);

    public void OnClickBtnSetting() => OpenMetaScreen(GameManager.Instance.uiManager.popupSetting);

    public void OnClickAchievement() => OpenMetaScreen(GameManager.Instance.uiManager.popupAchivement);

    public void OnClickBtnLevelMap() => OpenMetaScreen(GameManager.Instance.uiManager.popupLevelMap);

    public void OnClickCoinShop() => OpenMetaScreen(GameManager.Instance.uiManager.popupCoinShop);

    /// <summary>The fish on top steps aside while a meta screen is up and comes back when it closes.</summary>
    void OpenMetaScreen(PopupBase screen, Action? afterClose = null)
    {
        modelOnTopTfs.SetActive(false);
        screen.Show(() =>
        {
            modelOnTopTfs.SetActive(true);
            afterClose?.Invoke();
        });
    }

    /// <summary>Loads the fish of <paramref name="skinIndex"/> onto the screen; a request during a load is dropped.</summary>
    public void UpdateModelOnTop(int skinIndex) => _ = LoadModel(skinIndex);

    async Task LoadModel(int skinIndex)
    {
        if (_isLoadingModel) return;
        _isLoadingModel = true;
        try
        {
            RetireShownModels();
            var template = await GameManager.Instance.levelManager.GetPlayerPre(skinIndex);
            var rotate = template.GetComponent<PlayerController>()?.endGameRotate ?? default;
            var copy = ModelOnTop.Place(template, modelOnTopTfs, rotate, material: null);
            copy.SetActive(true);
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(ex, $"PopupHome.UpdateModelOnTop({skinIndex})");
        }
        finally
        {
            // Cleared on failure too, or one bad load would block every later one.
            _isLoadingModel = false;
        }
    }

    /// <summary>Every copy still shown goes off now and away a second later; the new copy replaces it.</summary>
    void RetireShownModels()
    {
        foreach (var child in modelOnTopTfs.Children.ToArray())
        {
            if (!child.ActiveSelf) continue;
            child.SetActive(false);
            Runtime.Destroy(child, 1f);
        }
    }
}
