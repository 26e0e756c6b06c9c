/// <summary>
/// Separates the normal look from two deaths; the default, 0, is NORMAL.
/// </summary>
public enum MaterialType
{
    NORMAL = 0,
    DEATH_BY_LAVA = 1,
    DEATH_BY_POISON = 2,
}
