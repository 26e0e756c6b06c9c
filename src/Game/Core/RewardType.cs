/// <summary>
/// Labels reward kinds; casting an int outside 0 to 3 succeeds but matches no member.
/// </summary>
public enum RewardType
{
    MONEY = 0,
    SKIN = 1,
    CHRISTMAS = 2,
    NEW_YEAR = 3,
}
