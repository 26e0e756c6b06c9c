namespace brevik.Corvalune.UI;

/// <summary>One achievement: the counter it watches, the threshold that makes it collectable and its coin reward.</summary>
public sealed class AchivementElement
{
    public AchivementElementType type;

    public int condition;

    public int value;
}
