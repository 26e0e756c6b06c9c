using Corvalune.Engine.Content;

namespace brevik.Corvalune.GamePlay;

/// <summary>The castle's building table (content/Config/CastleConfig.json): worlds, their items, and each item's five levels.</summary>
public sealed class CastleConfig
{
    public const string Key = "Config/CastleConfig";

    /// <summary>The castle screen shows exactly this many worlds.</summary>
    public const int WorldCount = 3;

    /// <summary>Levels of an item: 0 is not built, this is completed.</summary>
    public const int MaxStars = 5;

    public List<CastleWorldBuildingCost> worlds = new();

    /// <summary>Throws the first problem: too few worlds or items, an item without five levels, a negative price or a level without a picture.</summary>
    public void Validate(string file, int itemNodes)
    {
        if (worlds.Count < WorldCount) throw new ContentException(file, nameof(worlds), $"{worlds.Count} worlds; the castle has {WorldCount}");
        for (int w = 0; w < worlds.Count; w++)
        {
            var items = worlds[w].items;
            var itemsField = $"{nameof(worlds)}[{w}].{nameof(CastleWorldBuildingCost.items)}";
            if (items.Count < itemNodes) throw new ContentException(file, itemsField, $"{items.Count} items; the castle map has {itemNodes} item places");
            for (int e = 0; e < items.Count; e++)
            {
                var details = items[e].itemDetails;
                var detailsField = $"{itemsField}[{e}].{nameof(CaslteItems.itemDetails)}";
                if (details.Count != MaxStars) throw new ContentException(file, detailsField, $"{details.Count} levels; an item has {MaxStars}");
                for (int k = 0; k < details.Count; k++)
                {
                    var level = details[k];
                    if (level.moneyValue < 0) throw new ContentException(file, $"{detailsField}[{k}].{nameof(CaslteItem.moneyValue)}", $"price {level.moneyValue}: a price cannot be negative");
                    if (string.IsNullOrEmpty(level.sprt))
                        throw new ContentException(file, $"{detailsField}[{k}].{nameof(CaslteItem.sprt)}", "no picture named");
                }
            }
        }
    }
}
