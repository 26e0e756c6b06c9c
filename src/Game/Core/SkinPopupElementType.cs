/// <summary>
/// Holds a single kind, SKIN, which is also the default value.
/// </summary>
public enum SkinPopupElementType
{
    SKIN = 0,
}
