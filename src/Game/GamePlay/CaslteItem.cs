namespace brevik.Corvalune.GamePlay;

/// <summary>One level of a castle item: what raising it to this level costs and how it then looks.</summary>
public sealed class CaslteItem
{
    public int moneyValue;

    /// <summary>Art key of the item's picture at this level, on the map and in the build panel.</summary>
    public string sprt = "";
}
