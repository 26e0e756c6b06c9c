using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Content;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The seven-day calendar: one claim per local calendar day, plain or five-fold after a video; skin
/// days unlock and select a fish. A claim's flags and its grant reach the profile in one commit.
/// </summary>
public sealed class PopupDailyReward : PopupBase
{
    public const int VideoMultiplier = 5;

    public DailyRewardConfig config = new();

    /// <summary>Day tiles in order. Children: highlight, coin icon, skin icon, "Day n", amount, collected mark.</summary>
    public List<Node> elements = new();

    public Node body = null!;

    /// <summary>The five-fold claim; its parent is the group shown with it, its first label the offer.</summary>
    public CustomButton btnVideo = null!;

    public CustomButton btnClaim = null!;

    /// <summary>Shown in place of the claim buttons once today is claimed.</summary>
    public Node? comeBackNote;

    readonly Dictionary<Button, Action> _bound = new();

    static GameManager Game => GameManager.Instance;

    Node VideoGroup => btnVideo.Node.Parent!;

    protected override void OnShowing()
    {
        UpdateContent();
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
    }

    protected override void OnHiding()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    public void UpdateVideoBtn() => btnVideo.UpdateContent(Game.videoRewardIsLoaded, true);

    public void UpdateContent()
    {
        var today = DailyRewardCalendar.Today(Runtime);
        DailyRewardCalendar.Advance(today, Runtime.Log);
        int dayCount = DailyRewardCalendar.DayCount(Runtime.Log);
        bool claimed = GameBase.dailyRewardTodayIsCollected;
        VideoGroup.SetActive(false);
        btnClaim.Node.SetActive(false);
        comeBackNote?.SetActive(claimed);
        for (int i = 0; i < elements.Count; i++)
        {
            try
            {
                BuildTile(i, dayCount, claimed);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error("Error while trying to UpdateContent for PopupDailyReward: " + ex.Message);
            }
        }
    }

    /// <summary>Sets the calendar back to a claimed day 7 last claimed on the 19th, for a look at the wrap to day 1.</summary>
    public void Test()
    {
        GameBase.DailyRewardDayCount = 7;
        GameBase.DailyRewardLastDateCollected = 19;
        GameBase.dailyRewardTodayIsCollected = true;
        UpdateContent();
    }

    void BuildTile(int i, int dayCount, bool claimed)
    {
        var tile = elements[i];
        int day = i + 1;
        tile.GetChild(3).GetComponent<Text>()!.text = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        foreach (int c in (int[])[0, 1, 2, 5]) tile.GetChild(c).SetActive(false);
        var button = tile.GetComponent<CustomButton>()!;
        Bind(button, null);
        var amount = tile.GetChild(4).GetComponent<Text>()!;
        // A calendar shorter than its tiles shows the extra days empty: nothing to claim there.
        if (i >= config.rewardList.Count)
        {
            amount.text = "";
            return;
        }
        var reward = config.rewardList[i];
        amount.text = reward.rewardType == RewardType.SKIN ? "" : string.Format(CultureInfo.InvariantCulture, "+{0}", reward.value);
        tile.GetChild(1).SetActive(reward.rewardType == RewardType.MONEY);
        tile.GetChild(2).SetActive(reward.rewardType == RewardType.SKIN);
        if (reward.rewardType == RewardType.SKIN) tile.GetChild(2).GetComponent<Image>()!.sprite = SkinSprite(reward.value);

        if (day < dayCount || (day == dayCount && claimed))
        {
            tile.GetChild(1).SetActive(false);
            tile.GetChild(2).SetActive(false);
            tile.GetChild(5).SetActive(true);
            amount.text = "";
            return;
        }
        if (day != dayCount) return;

        tile.GetChild(0).SetActive(true);
        Bind(button, () => Claim(reward, 1));
        if (reward.rewardType != RewardType.SKIN)
        {
            btnClaim.Node.SetActive(true);
            Bind(btnClaim, () =>
            {
                Claim(reward, 1);
                FirebaseManager.LogEventOnSkipReward();
            });
        }
        btnVideo.Node.GetComponentInChildren<Text>(includeInactive: true)!.text = reward.rewardType == RewardType.SKIN
            ? "Get it"
            : string.Format(CultureInfo.InvariantCulture, "+{0}", VideoMultiplier * reward.value);
        VideoGroup.SetActive(true);
        Bind(btnVideo, () =>
        {
            Game.admobManager.ShowVideoReward(() => Claim(reward, VideoMultiplier));
            FirebaseManager.LogEventOnClickx5Reward();
        });
    }

    /// <summary>The claim flags and the grant are one commit, so a kill at any moment keeps both or neither.</summary>
    void Claim(DailyRewardElement reward, int multiplier)
    {
        // Only the claimable day's tile and buttons are bound, but a video may return after the day turned.
        if (GameBase.dailyRewardTodayIsCollected) return;
        bool skinGranted = false;
        GameBase.SaveTogether(() =>
        {
            DailyRewardCalendar.RecordClaim(DailyRewardCalendar.Today(Runtime));
            switch (reward.rewardType)
            {
                case RewardType.MONEY:
                    Game.MoneyChange(multiplier * reward.value);
                    break;
                case RewardType.SKIN when SkinExists(reward.value):
                    GameBase.SetOwnedSkin(reward.value, true);
                    GameBase.SelectingSkin = reward.value;
                    skinGranted = true;
                    break;
                case RewardType.SKIN:
                    Runtime.Log.Info($"Daily reward: skin {reward.value} has no fish template; nothing granted");
                    break;
            }
        });
        if (skinGranted) Game.OnChangingPlayer();
        UpdateContent();
    }

    bool SkinExists(int skinId) =>
        Runtime.Services.Get<IAssetLoader>().Exists(string.Format(CultureInfo.InvariantCulture, LevelManager.PlayerKeyFormat, skinId));

    static string SkinSprite(int skinId) => "fish_" + skinId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the listener this screen added to <paramref name="button"/>; its click sound stays.</summary>
    void Bind(Button button, Action? action)
    {
        if (_bound.Remove(button, out var old)) button.onClick.RemoveListener(old);
        if (action == null) return;
        _bound[button] = action;
        button.onClick.AddListener(action);
    }
}
