namespace brevik.Corvalune.UI;

/// <summary>The reward of one calendar day: coins (five-fold by video), a skin id, or a festive number shown without a grant.</summary>
public sealed class DailyRewardElement
{
    public RewardType rewardType;

    public int value;
}
