/// <summary>
/// Labels four sources; 0 is WATER, so an unset field means water, not "none".
/// </summary>
public enum SourceType
{
    WATER = 0,
    LAVA = 1,
    STONE = 2,
    POISON = 3,
}
