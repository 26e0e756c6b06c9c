using System.Globalization;
using brevik.Corvalune.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The level map, opened from the home screen: pages of level tiles, passed ones ticked, the current
/// one highlighted, the rest locked. A passed tile replays its level for fun; the current tile
/// plays it, as PLAY does.
/// </summary>
public sealed class PopupLevelMap : PopupBase
{
    public const int TilesPerPage = 20;

    public const int PageCount = 6;

    /// <summary>The card; the shared entrance grows it in.</summary>
    public Node body = null!;

    public PageScroller snapScroll = null!;

    /// <summary>Every tile, page by page; tile i shows level <see cref="FirstShownLevel"/> + i.</summary>
    public List<PopupLevelMapTile> tiles = new();

    /// <summary>The range of the page in view, "Levels 1–20".</summary>
    public Text pageText = null!;

    /// <summary>How far the player has come, "12 levels passed".</summary>
    public Text progressText = null!;

    public string passedSprite = "button_blue";

    public string currentSprite = "button_green";

    public string lockedSprite = "button_grey";

    public Color lockedTint = new(1f, 1f, 1f, 0.45f);

    static GameManager Game => GameManager.Instance;

    /// <summary>The level of the first tile: 1 until the counter passes the last page, then the window moves on.</summary>
    public int FirstShownLevel { get; private set; } = 1;

    /// <summary>Level numbers run from 1; up to counter − 1 are passed.</summary>
    public static PopupLevelMapState StateOf(int level, int counter) =>
        level < counter ? PopupLevelMapState.Passed : level == counter ? PopupLevelMapState.Current : PopupLevelMapState.Locked;

    /// <summary>The first level shown for <paramref name="counter"/>: the map keeps the counter's page as its last one once it is past the pages.</summary>
    public static int FirstLevelShown(int counter)
    {
        int page = (Math.Max(1, counter) - 1) / TilesPerPage;
        return Math.Max(0, page - (PageCount - 1)) * TilesPerPage + 1;
    }

    protected override void OnShowing() => UpdateContent();

    protected override void OnShown()
    {
        int page = Math.Clamp((GameBase.CurrentLevel - FirstShownLevel) / TilesPerPage, 0, snapScroll.PageCount - 1);
        snapScroll.GoToPage(page, animate: false);
        UpdatePageText(page);
    }

    public void UpdateContent()
    {
        int counter = GameBase.CurrentLevel;
        FirstShownLevel = FirstLevelShown(counter);
        for (int i = 0; i < tiles.Count; i++) Fill(tiles[i], FirstShownLevel + i, counter);
        int passed = Math.Max(0, counter - 1);
        progressText.text = passed == 1 ? "1 level passed" : string.Format(CultureInfo.InvariantCulture, "{0} levels passed", passed);
    }

    void Fill(PopupLevelMapTile tile, int level, int counter)
    {
        tile.level = level;
        var state = StateOf(level, counter);
        tile.numberText.text = level.ToString(CultureInfo.InvariantCulture);
        tile.passedMark.SetActive(state == PopupLevelMapState.Passed);
        tile.currentMark.SetActive(state == PopupLevelMapState.Current);
        tile.lockedMark.SetActive(state == PopupLevelMapState.Locked);
        tile.button.imgNormal = state switch
        {
            PopupLevelMapState.Passed => passedSprite,
            PopupLevelMapState.Current => currentSprite,
            _ => lockedSprite,
        };
        tile.button.UpdateContent(state != PopupLevelMapState.Locked, isVideoBtn: false);
        tile.numberText.color = state == PopupLevelMapState.Locked ? lockedTint : Color.White;

        var icon = GoalIcon(level);
        tile.goalIcon.Enabled = icon != null;
        tile.goalIcon.sprite = icon;
        tile.goalIcon.color = state == PopupLevelMapState.Locked ? lockedTint : Color.White;
    }

    /// <summary>The icon of the goal of the template the level plays, as the HUD shows it; none for an unknown template.</summary>
    static string? GoalIcon(int level)
    {
        var levels = Game.gameConfig.levelList;
        var targets = Game.uiManager.popupInGame.targets;
        int id = Game.levelManager.TemplateIdFor(level);
        if (id < 1 || id > levels.Count) return null;
        int type = (int)levels[id - 1].type;
        return type < targets.Count ? targets[type].sprt : null;
    }

    /// <summary>A passed tile replays its level; the current one plays it; a locked one does nothing.</summary>
    public void OnClickTile(PopupLevelMapTile tile)
    {
        switch (StateOf(tile.level, GameBase.CurrentLevel))
        {
            case PopupLevelMapState.Passed:
                Hide();
                Game.ReplayLevel(tile.level);
                break;
            case PopupLevelMapState.Current:
                Hide();
                Game.StartGame();
                break;
        }
    }

    public void OnClickBtnClose() => Hide();

    public void OnClickBtnPrevious() => Turn(-1);

    public void OnClickBtnNext() => Turn(1);

    void Turn(int by)
    {
        int page = Math.Clamp(snapScroll.CurrentPage + by, 0, snapScroll.PageCount - 1);
        snapScroll.GoToPage(page);
        UpdatePageText(page);
    }

    public void UpdatePageText(int page)
    {
        int first = FirstShownLevel + page * TilesPerPage;
        pageText.text = string.Format(CultureInfo.InvariantCulture, "Levels {0}–{1}", first, first + TilesPerPage - 1);
    }
}
