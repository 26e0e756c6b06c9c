/*
 * Builds one row per configured achievement each time the popup is shown, and again after a reward
 * is collected. Showing runs UpdateContent, which throws away the old rows and has BuildRow clone
 * the hidden template for each entry. BuildRow compares the profile counter for the entry's type
 * with its threshold, may store the ready state, then draws the row from what is stored. Tapping a
 * ready row runs Collect, which stores the new state, adds the coins and rebuilds the list. The
 * entry's position in the config is the key of its stored state, so reordering entries would
 * attach saved progress to other achievements.
 */
using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// Lifetime counters of the profile turned into coin rewards: each row collects, becomes ready at
/// its threshold, and pays once when tapped. The state and the coins are committed together.
/// </summary>
public sealed class PopupAchivement : PopupBase
{
    /// <summary>The background of a collected row.</summary>
    public static readonly Color CollectedColor = new(234f / 255f, 173f / 255f, 118f / 255f, 1f);

    public AchivementConfig config = new();

    public Node body = null!;

    public Node elementsParent = null!;

    /// <summary>The hidden row template. Children: ready, in progress, collected looks; title; progress; reward.</summary>
    public Node element = null!;

    /// <summary>
    /// Rows made by the last UpdateContent, in config order; the template is not among them, so
    /// clearing the list never destroys it.
    /// </summary>
    public List<Node> spawnedElements = new();

    /// <summary>
    /// Runs before the popup's node is switched on, so the rows are current when they become
    /// visible. Counters that change while it stays open show only after another rebuild.
    /// </summary>
    protected override void OnShowing() => UpdateContent();

    public void UpdateContent()
    {
        element.SetActive(false);
        foreach (var row in spawnedElements) Runtime.DestroyImmediate(row);
        spawnedElements.Clear();
        for (int i = 0; i < config.achivements.Count; i++) spawnedElements.Add(BuildRow(i, config.achivements[i]));
    }

    /// <summary>
    /// Also writes to the profile: a row that has reached its threshold is promoted to ready here,
    /// so the stored state changes when the list is built.
    /// </summary>
    Node BuildRow(int index, AchivementElement achievement)
    {
        var row = Runtime.Instantiate(element, element.Parent);
        row.Name = "Achievement" + index.ToString(CultureInfo.InvariantCulture);
        // A type without a counter skips this block: its row keeps the template's title and
        // progress text and is never promoted.
        if (Counter(achievement.type) is { } counter)
        {
            row.GetChild(3).GetComponent<Text>()!.text = Title(achievement.type, achievement.condition);
            // The counter is capped for display: 130 of 100 reads "100/100", while 40 reads
            // "40/100".
            row.GetChild(4).GetComponent<Text>()!.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(counter, achievement.condition), achievement.condition);
            // Only a collecting entry is promoted; without this check a collected one would become
            // ready again and pay twice.
            if (GameBase.GetCollectedAchievement(index) == AchievementState.COLLECTING && counter >= achievement.condition)
                GameBase.SetCollectedAchievement(index, AchievementState.GETTING_REWARS);
        }
        row.GetChild(5).GetComponent<Text>()!.text = string.Format(CultureInfo.InvariantCulture, "+{0}", achievement.value);

        // Read after the promotion above, so a row that has just reached its threshold shows as
        // ready in the same build.
        var state = StateOf(index);
        row.GetChild(0).SetActive(state == AchievementState.GETTING_REWARS);
        row.GetChild(1).SetActive(state == AchievementState.COLLECTING);
        row.GetChild(2).SetActive(state == AchievementState.COLLECTED);
        if (state == AchievementState.COLLECTED) row.GetComponent<Image>()!.color = CollectedColor;
        var button = row.GetComponent<CustomButton>()!;
        button.interactable = state == AchievementState.GETTING_REWARS;
        if (state == AchievementState.GETTING_REWARS) button.onClick.AddListener(() => Collect(index, achievement.value));
        row.SetActive(true);
        return row;
    }

    /// <summary>The state and the coins are one commit.</summary>
    void Collect(int index, int value)
    {
        // Checks the stored state again at the tap, so a repeated call after collection pays
        // nothing.
        if (StateOf(index) != AchievementState.GETTING_REWARS) return;
        GameBase.SaveTogether(() =>
        {
            GameBase.SetCollectedAchievement(index, AchievementState.COLLECTED);
            GameManager.Instance.MoneyChange(value);
        });
        // Runs after the commit, so the rebuilt rows read the collected state; it also destroys
        // the row whose button was tapped.
        UpdateContent();
    }

    /// <summary>A stored value the player edited to something unknown reads as still collecting.</summary>
    static AchievementState StateOf(int index)
    {
        var state = GameBase.GetCollectedAchievement(index);
        return Enum.IsDefined(state) ? state : AchievementState.COLLECTING;
    }

    /// <summary>
    /// What each type counts. Levels count those passed: the stored level is the next one to
    /// play, so "Pass level 10" is ready once level 10 itself is won, not on reaching it.
    /// </summary>
    public static int? Counter(AchivementElementType type) => type switch
    {
        AchivementElementType.LEVEL => GameBase.CurrentLevel - 1,
        AchivementElementType.COLLECT_WATER => GameBase.CurrentCollectedWater,
        AchivementElementType.BRING_TO_SEA => GameBase.CurrentBringingFishToSea,
        AchivementElementType.COLLECT_SHELL => GameBase.CurrentCollectedSeaShell,
        AchivementElementType.COLLECT_STAR => GameBase.CurrentCollectedStar,
        AchivementElementType.COLLECT_KEY => GameBase.CurrentCollectedKey,
        AchivementElementType.COLLECT_CROWN => GameBase.CurrentCollectedCrown,
        AchivementElementType.COLLECT_PEARL => GameBase.CurrentCollectedPearl,
        AchivementElementType.COLLECT_CONCH => GameBase.CurrentCollectedConch,
        AchivementElementType.KILL_CRAB => GameBase.CurrentKillingCrab,
        AchivementElementType.KILL_OCTOPUS => GameBase.CurrentKillingOctopus,
        AchivementElementType.OPEN_CHEST => GameBase.CurrentCollectedChest,
        AchivementElementType.UPGRADE_ITEM_IN_CASTLE => GameBase.CurrentUpgradeCastleItemCount,
        _ => null,
    };

    /// <summary>
    /// Only the level title contains the threshold; the others leave it to the progress text. A
    /// type added to Counter needs a case here too, or its row gets an empty title.
    /// </summary>
    public static string Title(AchivementElementType type, int condition) => type switch
    {
        AchivementElementType.LEVEL => string.Format(CultureInfo.InvariantCulture, "Pass level {0}", condition),
        AchivementElementType.COLLECT_WATER => "Collect water",
        AchivementElementType.BRING_TO_SEA => "Bring fish to sea",
        AchivementElementType.COLLECT_SHELL => "Collect seashells",
        AchivementElementType.COLLECT_STAR => "Collect starfishes",
        AchivementElementType.COLLECT_KEY => "Collect keys",
        AchivementElementType.COLLECT_CROWN => "Collect crowns",
        AchivementElementType.COLLECT_PEARL => "Collect pearls",
        AchivementElementType.COLLECT_CONCH => "Collect conchs",
        AchivementElementType.KILL_CRAB => "Kill crabs",
        AchivementElementType.KILL_OCTOPUS => "Kill octopus",
        AchivementElementType.OPEN_CHEST => "Open chest",
        AchivementElementType.UPGRADE_ITEM_IN_CASTLE => "Build castle items",
        _ => "",
    };
}
