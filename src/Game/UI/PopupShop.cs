using System.Globalization;
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The skin shop: a paged grid of skin tiles to buy with coins or select, the chosen (or
/// previewed) fish on top, and coins for a video. Buying or selecting changes the fish in the
/// level at once.
/// </summary>
public sealed class PopupShop : PopupBase
{
    /// <summary>Anchor of the model of the shown skin.</summary>
    public Node modelOnTopTfs = null!;

    /// <summary>Entry i is the tile of skin id i + 1.</summary>
    public List<Node> elements = new();

    /// <summary>The panel that grows in when the screen opens (the shared entrance of a child named "body").</summary>
    public Node body = null!;

    public ShopConfig shopConfig = new();

    public Text videoRewardValueText = null!;

    public CustomButton videoBtn = null!;

    public PageScroller snapScroll = null!;

    /// <summary>Under the model: what a previewed locked skin costs; empty for an owned skin.</summary>
    public Text? previewText;

    /// <summary>Tiles on one page of <see cref="snapScroll"/>: the page of skin k is (k - 1) / this.</summary>
    public int tilesPerPage = 6;

    /// <summary>The shown fish's two fixed headings, copied from its template.</summary>
    public Vector3[] modelOnTopRotate = [Vector3.One, Vector3.One];

    /// <summary>What this screen added to each tile's button, so a refresh removes exactly that.</summary>
    Action?[] _tileListeners = [];

    int _modelRequest;

    static GameManager Game => GameManager.Instance;

    /// <summary>The skin shown above the grid now, or 0 while none is.</summary>
    public int ShownModelSkin { get; private set; }

    /// <summary>How many skins the shop shows: as many as both the tiles and the prices allow.</summary>
    public int ShownSkins => Math.Min(elements.Count, shopConfig.costList.Count);

    protected override void OnShowing()
    {
        videoRewardValueText.text = shopConfig.videoRewardValue.ToString(CultureInfo.InvariantCulture);
        UpdateContent();
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
        FirebaseManager.LogEventOnClickOpenShop();
    }

    protected override void OnShown()
    {
        int page = PageOf(Game.levelManager.SelectedSkin(), tilesPerPage);
        try
        {
            snapScroll.GoToPage(page, animate: false);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Runtime.Log.Error($"PopupShop: cannot open page {page}: {ex.Message}");
        }
    }

    protected override void OnHiding()
    {
        TweenRunner.Of(Runtime).Kill(modelOnTopTfs);
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    /// <summary>The 0-based page holding skin <paramref name="skinId"/> when each page holds <paramref name="perPage"/> tiles.</summary>
    public static int PageOf(int skinId, int perPage) => perPage <= 0 ? 0 : Math.Max(0, skinId - 1) / perPage;

    void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    public void OnClickBtnVideo() => Game.admobManager.ShowVideoReward(GetMoneyRewardByWatchingVideo);

    void GetMoneyRewardByWatchingVideo()
    {
        Game.MoneyChange(shopConfig.videoRewardValue);
        FirebaseManager.LogEventOnClick1kMoneyBtn();
    }

    public void UpdateContent()
    {
        int n = ShownSkins;
        if (_tileListeners.Length < n) Array.Resize(ref _tileListeners, n);
        int selected = Game.levelManager.SelectedSkin();
        for (int i = 0; i < n; i++)
        {
            int skin = i + 1;
            var tile = elements[i];
            var button = tile.GetComponent<CustomButton>()!;
            if (_tileListeners[i] is { } old) button.onClick.RemoveListener(old);

            var price = tile.GetChild(3);
            price.GetComponentInChildren<Text>(includeInactive: true)!.text = shopConfig.costList[i].ToString(CultureInfo.InvariantCulture);
            bool owned = IsThisSkinOwned(skin);
            bool shownOwned = owned || skin == selected;
            tile.GetChild(0).SetActive(skin == selected);
            tile.GetChild(1).SetActive(shownOwned);
            tile.GetChild(2).SetActive(!shownOwned);
            price.SetActive(!shownOwned);

            Action listener = owned ? () => Select(skin) : () => Buy(skin);
            button.onClick.AddListener(listener);
            _tileListeners[i] = listener;
        }
        UpdateModelOnTop(selected);
    }

    bool IsThisSkinOwned(int skinId) => GameBase.GetOwnedSkin(skinId) == 1;

    /// <summary>Coins taken, skin owned and selected: one commit, so a kill keeps all three or none.</summary>
    public static void SaveBuy(int skinId, int price, Action<int> moneyChange) =>
        GameBase.SaveTogether(() =>
        {
            moneyChange(-price);
            GameBase.SetOwnedSkin(skinId, true);
            GameBase.SelectingSkin = skinId;
        });

    void Buy(int skinId)
    {
        int price = shopConfig.costList[skinId - 1];
        if (GameBase.TotalMoney < price)
        {
            UpdateModelOnTop(skinId);
            return;
        }
        SaveBuy(skinId, price, Game.MoneyChange);
        UpdateContent();
        Game.levelManager.OnChangingPlayer();
        FirebaseManager.LogEventOnClickBuySkin(GameBase.SelectingSkin);
    }

    void Select(int skinId)
    {
        if (!IsThisSkinOwned(skinId)) return;
        GameBase.SaveTogether(() => GameBase.SelectingSkin = skinId);
        UpdateContent();
        Game.levelManager.OnChangingPlayer();
    }

    /// <summary>Shows the fish of <paramref name="skinIndex"/> above the grid; the newest request wins, older loads are dropped.</summary>
    public void UpdateModelOnTop(int skinIndex) => _ = LoadModel(skinIndex);

    async Task LoadModel(int skinIndex)
    {
        int request = ++_modelRequest;
        ClearModels();
        Node template;
        try
        {
            template = await Game.levelManager.GetPlayerPre(skinIndex);
        }
        catch (Exception ex)
        {
            if (request == _modelRequest) Runtime.Log.Exception(ex, $"PopupShop.UpdateModelOnTop({skinIndex})");
            return;
        }
        if (request != _modelRequest || modelOnTopTfs.IsDestroyed) return;
        ClearModels();
        var player = template.GetComponent<PlayerController>();
        var copy = ModelOnTop.Place(template, modelOnTopTfs, player?.endGameRotate ?? default, material: null);
        if (player is { fixedRotateArr.Length: >= 2 }) modelOnTopRotate = [player.fixedRotateArr[0], player.fixedRotateArr[1]];
        copy.SetActive(true);
        ShownModelSkin = skinIndex;
        if (previewText != null)
            previewText.text = IsThisSkinOwned(skinIndex) || skinIndex > shopConfig.costList.Count
                ? ""
                : string.Format(CultureInfo.InvariantCulture, "{0} coins to unlock", shopConfig.costList[skinIndex - 1]);
    }

    /// <summary>Every copy goes at once, so only the newest model is ever on the anchor.</summary>
    void ClearModels()
    {
        ShownModelSkin = 0;
        if (previewText != null) previewText.text = "";
        foreach (var child in modelOnTopTfs.Children.ToArray()) Runtime.DestroyImmediate(child);
    }
}
