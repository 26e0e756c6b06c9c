namespace brevik.Corvalune.GamePlay;

/// <summary>One castle world: entry e is the item at place e of the world's map.</summary>
public sealed class CastleWorldBuildingCost
{
    public List<CaslteItems> items = new();
}
