/// <summary>
/// Saved in the profile as these numbers; a missing entry reads as COLLECTING.
/// </summary>
public enum AchievementState
{
    COLLECTING = 0,
    GETTING_REWARS = 1,
    COLLECTED = 2,
}
