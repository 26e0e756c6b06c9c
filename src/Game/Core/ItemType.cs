/// <summary>
/// Tells item kinds apart by explicit numbers, so reordering lines changes no value.
/// </summary>
public enum ItemType
{
    NORMAL = 0,
    CHEST = 1,
    CROWN = 2,
    STAR = 3,
    SEASHELL = 4,
    KEY = 5,
    PEARL = 6,
    CONCH = 7,
}
