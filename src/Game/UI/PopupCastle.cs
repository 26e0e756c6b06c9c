using System.Globalization;
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The castle: three worlds of items raised level by level with coins. The map shows the chosen
/// world; the world panel shows each world's completion; the build panel has one row per item. A
/// build stores its coins and progress at once, then the hammer figure hammers five times and only
/// then does the map show the new picture under a puff of smoke.
/// </summary>
public sealed class PopupCastle : PopupBase
{
    /// <summary>Builds in a world at which it is complete: five items of five levels.</summary>
    public const int BuildsPerWorld = 25;

    static readonly Vector3 PicturePos = new(-229f, 15f, 0f);
    static readonly Vector3 CompletedPicturePos = new(-120f, 15f, 0f);

    /// <summary>Child w is world w's entry; its child 0 holds three progress marks at children 1 to 3.</summary>
    public Node worldPanel = null!;

    public Node buildPanel = null!;

    /// <summary>Child e is the build row of item e; their count is the number of items per world.</summary>
    public Node buildingGroupElements = null!;

    /// <summary>Child w is world w's map; child e of that is item e's picture.</summary>
    public Node mapBuildingGroup = null!;

    public CastleConfig castleConfig = new();

    public Node fxHouseSmoke = null!;

    public Bua bua = null!;

    public Node btnBuild = null!;

    public Node btnMap = null!;

    public string? buildButtonSpriteActive;

    public string? buildButtonSpriteInActive;

    public string? upgradeButtonSpriteActive;

    public string? upgradeButtonSpriteInActive;

    /// <summary>The price label's colour on a build button, and the colour of "Completed!" on the bare row.</summary>
    public Color priceColor = Color.White;

    public Color completedColor = Color.Black;

    /// <summary>The world shown: the stored value, clamped to the three worlds.</summary>
    public int lastOpeningWorldIndex;

    /// <summary>What this screen added to each row's button, so a refresh removes exactly that.</summary>
    Action?[] _rowListeners = [];

    readonly HashSet<string> _reportedValues = new();

    static GameManager Game => GameManager.Instance;

    protected override void Awake()
    {
        base.Awake();
        bua.Node.SetActive(false);
    }

    protected override void OnShowing()
    {
        if (GameManager.Instance != null) Game.soundManager.PlayBackgroundSound(SoundType.CASTLE_BG_SOUND);
        UpdateContent();
        FirebaseManager.LogEventOnClickOpenCastle();
    }

    protected override void OnHiding()
    {
        // Closing mid-build loses only the hammering: the map and the buttons are ready on return.
        if (bua.IsBuilding) bua.CompleteNow();
        if (GameManager.Instance != null) Game.soundManager.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
    }

    /// <summary>Items per world: the rows of the build panel, as far as the map and the table have them too.</summary>
    public int ItemCount(int world)
    {
        int n = buildingGroupElements.ChildCount;
        n = Math.Min(n, world < mapBuildingGroup.ChildCount ? mapBuildingGroup.GetChild(world).ChildCount : 0);
        return Math.Min(n, world < castleConfig.worlds.Count ? castleConfig.worlds[world].items.Count : 0);
    }

    void UpdateContent()
    {
        fxHouseSmoke.SetActive(false);
        worldPanel.SetActive(false);
        buildPanel.SetActive(false);
        mapBuildingGroup.SetActive(true);
        btnMap.SetActive(true);
        btnBuild.SetActive(true);
        UpdateLastSelectedWorld();
    }

    void UpdateLastSelectedWorld()
    {
        lastOpeningWorldIndex = StoredWorld();
        for (int w = 0; w < CastleConfig.WorldCount && w < mapBuildingGroup.ChildCount; w++)
            mapBuildingGroup.GetChild(w).SetActive(w == lastOpeningWorldIndex);
        int world = lastOpeningWorldIndex;
        for (int e = 0; e < ItemCount(world); e++)
        {
            int s = Stars(world, e);
            var item = mapBuildingGroup.GetChild(world).GetChild(e);
            item.SetActive(s > 0);
            if (s > 0) SetSprite(item, Picture(world, e, s - 1));
        }
    }

    /// <summary>A world's completion in percent, rounded up.</summary>
    public static int Progress(int builds) => (int)Math.Ceiling(builds * 100.0 / BuildsPerWorld);

    void UpdateWorldPanel()
    {
        for (int w = 0; w < CastleConfig.WorldCount && w < worldPanel.ChildCount; w++)
        {
            int p = Progress(GameBase.GetCollectedCastleProccess(w));
            Runtime.Log.Info("world " + w.ToString(CultureInfo.InvariantCulture) + "|" + p.ToString(CultureInfo.InvariantCulture));
            var marks = worldPanel.GetChild(w).GetChild(0);
            marks.GetChild(1).SetActive(p > 5);
            marks.GetChild(2).SetActive(p > 50);
            marks.GetChild(3).SetActive(p > 75);
        }
    }

    void UpdateBuildingPanel()
    {
        int world = lastOpeningWorldIndex;
        int n = ItemCount(world);
        if (_rowListeners.Length < buildingGroupElements.ChildCount) Array.Resize(ref _rowListeners, buildingGroupElements.ChildCount);
        for (int e = 0; e < buildingGroupElements.ChildCount; e++)
        {
            var row = buildingGroupElements.GetChild(e);
            var button = row.GetComponent<CustomButton>()!;
            if (_rowListeners[e] is { } old) button.onClick.RemoveListener(old);
            _rowListeners[e] = null;
            // A row the table has no item for stays out of sight rather than half-filled.
            row.SetActive(e < n);
            if (e >= n) continue;

            int s = Stars(world, e);
            var stars = row.GetChild(7);
            stars.GetChild(0).GetComponent<Image>()!.fillAmount = Math.Max(0, s - 1) * 0.25f;
            for (int k = 1; k <= CastleConfig.MaxStars; k++)
            {
                stars.GetChild(k).SetActive(s < k);
                stars.GetChild(k + 5).SetActive(s >= k);
            }

            var current = row.GetChild(2);
            var next = row.GetChild(3);
            var priceText = row.GetChild(4).GetComponentInChildren<Text>(includeInactive: true)!;
            if (s < CastleConfig.MaxStars && Price(world, e, s) is { } price)
            {
                bool affordable = GameBase.TotalMoney >= price;
                row.GetChild(0).SetActive(affordable);
                row.GetChild(1).SetActive(!affordable);
                bool fresh = s == 0;
                SetSprite(row.GetChild(0), fresh ? buildButtonSpriteActive : upgradeButtonSpriteActive);
                SetSprite(row.GetChild(1), fresh ? buildButtonSpriteInActive : upgradeButtonSpriteInActive);
                current.SetActive(true);
                current.LocalPosition = PicturePos;
                SetSprite(current, Picture(world, e, fresh ? 0 : s - 1));
                if (fresh) Runtime.Log.Info("Display locked item img0 " + string.IsNullOrEmpty(current.GetComponent<Image>()?.sprite));
                next.SetActive(!fresh);
                if (!fresh) SetSprite(next, Picture(world, e, s));
                priceText.text = price.ToString(CultureInfo.InvariantCulture);
                priceText.color = priceColor;
                row.GetChild(5).SetActive(true);
                row.GetChild(6).SetActive(!fresh);

                int item = e, level = s;
                Action listener = () =>
                {
                    if (GameBase.TotalMoney >= price) OnClickBuild(item, level + 1);
                };
                button.onClick.AddListener(listener);
                _rowListeners[e] = listener;
            }
            else
            {
                row.GetChild(0).SetActive(false);
                row.GetChild(1).SetActive(false);
                current.SetActive(true);
                current.LocalPosition = CompletedPicturePos;
                SetSprite(current, Picture(world, e, s - 1));
                next.SetActive(false);
                priceText.text = "Completed!";
                priceText.color = completedColor;
                row.GetChild(5).SetActive(false);
                row.GetChild(6).SetActive(false);
            }
        }
    }

    /// <summary>Coins, the item's stars and the world's and the lifetime build counts: one commit, so a kill keeps all or none.</summary>
    public static void SaveBuild(int world, int item, int stars, int price, Action<int> moneyChange) =>
        GameBase.SaveTogether(() =>
        {
            GameBase.CurrentUpgradeCastleItemCount += 1;
            moneyChange(-price);
            GameBase.SetCollectedCastleItem(world, item, stars);
            GameBase.SetCollectedCastleProccess(world, GameBase.GetCollectedCastleProccess(world) + 1);
        });

    /// <summary>Raises item <paramref name="eleIndex"/> of the shown world to <paramref name="stars"/>.</summary>
    public void OnClickBuild(int eleIndex, int stars)
    {
        int world = lastOpeningWorldIndex;
        btnMap.SetActive(false);
        btnBuild.SetActive(false);
        try
        {
            Game.soundManager.PlayFxSound(SoundType.CASTLE_HAMMER_HIT);
            int price = Price(world, eleIndex, stars - 1) ?? throw new InvalidOperationException($"item {eleIndex} of world {world} has no level {stars}");
            SaveBuild(world, eleIndex, stars, price, Game.MoneyChange);
            HideBuildingPanel();
            var fxPos = mapBuildingGroup.GetChild(world).GetChild(eleIndex).LocalPosition;
            bua.OnExecuteBuilding(() => BuildDone(fxPos), fxPos);
            FirebaseManager.LogEventOnBuildingCastle(world + 1, eleIndex + 1);
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(ex, $"PopupCastle.OnClickBuild({eleIndex}, {stars})");
            if (!bua.IsBuilding) BuildDone(null);
        }
    }

    void BuildDone(Vector3? fxPos)
    {
        if (fxPos is { } at)
        {
            fxHouseSmoke.SetActive(false);
            fxHouseSmoke.LocalPosition = at;
            fxHouseSmoke.SetActive(true);
        }
        btnMap.SetActive(true);
        btnBuild.SetActive(true);
        UpdateLastSelectedWorld();
    }

    public void OnSelectWorld(int worldId)
    {
        GameBase.CastleLastOpeningWorldIndex = Math.Clamp(worldId, 0, CastleConfig.WorldCount - 1);
        UpdateLastSelectedWorld();
        HiedWorldPanel();
    }

    public void ShowWorldPanel()
    {
        UpdateWorldPanel();
        worldPanel.SetActive(true);
    }

    public void ShowBuildingPanel()
    {
        buildPanel.SetActive(true);
        UpdateBuildingPanel();
    }

    public void HideBuildingPanel() => buildPanel.SetActive(false);

    public void HiedWorldPanel() => worldPanel.SetActive(false);

    /// <summary>Esc closes the open panel first, then the screen; not while the hammer is at work.</summary>
    public void OnEscape()
    {
        if (buildPanel.ActiveSelf) HideBuildingPanel();
        else if (worldPanel.ActiveSelf) HiedWorldPanel();
        else Hide();
    }

    /// <summary>The stored world, clamped to 0–2 (the profile is a file a user can edit).</summary>
    int StoredWorld()
    {
        int raw = GameBase.CastleLastOpeningWorldIndex;
        int world = Math.Clamp(raw, 0, CastleConfig.WorldCount - 1);
        if (world != raw) ReportOnce(GameBase.CASTLE_LAST_OPENING_WORLD_INDEX, $"Castle world {raw} is stored; showing world {world}");
        return world;
    }

    /// <summary>An item's stored stars, clamped to 0–5.</summary>
    public int Stars(int world, int item)
    {
        int raw = GameBase.GetCollectedCastleItem(world, item);
        int stars = Math.Clamp(raw, 0, CastleConfig.MaxStars);
        if (stars != raw) ReportOnce($"{world}/{item}={raw}", $"Castle item {item} of world {world} has {raw} stars stored; reading {stars}");
        return stars;
    }

    int? Price(int world, int item, int level) => Level(world, item, level)?.moneyValue;

    string? Picture(int world, int item, int level) => Level(world, item, level)?.sprt;

    /// <summary>Entry <paramref name="level"/> of the item's table; none when the table is shorter (already reported at load).</summary>
    CaslteItem? Level(int world, int item, int level)
    {
        var details = castleConfig.worlds[world].items[item].itemDetails;
        return level >= 0 && level < details.Count ? details[level] : null;
    }

    void ReportOnce(string key, string message)
    {
        if (_reportedValues.Add(key)) Runtime.Log.Info(message);
    }

    static void SetSprite(Node node, string? sprite)
    {
        if (sprite != null && node.GetComponent<Image>() is { } image) image.sprite = sprite;
    }
}
