namespace Corvalune.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign allowed as the first character.</summary>
    IntegerNumber,
}
