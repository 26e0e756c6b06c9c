using System.Globalization;
using brevik.Corvalune.UI;
using Corvalune.Engine.Content;

namespace brevik.Corvalune.GamePlay;

/// <summary>The seven-day calendar (content/Config/DailyRewardConfig.json): entry i is the reward of day i + 1.</summary>
public sealed class DailyRewardConfig
{
    public const string Key = "Config/DailyRewardConfig";

    public const int Days = 7;

    public List<DailyRewardElement> rewardList = new();

    /// <summary>Throws the first problem: fewer than seven days, a negative amount or a skin without a fish template.</summary>
    public void Validate(string file, Func<int, bool> skinExists)
    {
        if (rewardList.Count < Days) throw new ContentException(file, "rewardList", $"needs at least {Days} days, has {rewardList.Count}");
        for (int i = 0; i < rewardList.Count; i++)
        {
            var r = rewardList[i];
            string at = "rewardList[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (r.rewardType == RewardType.SKIN && !skinExists(r.value))
                throw new ContentException(file, at + ".value", $"skin {r.value} has no fish template");
            if (r.rewardType != RewardType.SKIN && r.value < 0) throw new ContentException(file, at + ".value", $"must not be negative, is {r.value}");
        }
    }
}
