namespace brevik.Corvalune.GamePlay;

/// <summary>One buildable item: entry k describes its level k + 1.</summary>
public sealed class CaslteItems
{
    public List<CaslteItem> itemDetails = new();
}
