using System.Globalization;
using brevik.Corvalune.Core;
using Corvalune.Engine.Content;

namespace brevik.Corvalune.GamePlay;

/// <summary>The skin shop's price list (content/Config/ShopConfig.json).</summary>
public sealed class ShopConfig
{
    public const string Key = "Config/ShopConfig";

    /// <summary>Entry i is the coin price of skin id i + 1.</summary>
    public List<int> costList = new();

    /// <summary>Coins the shop's video button grants.</summary>
    public int videoRewardValue = 10;

    /// <summary>Throws the first problem: a negative price or grant, or a price for a skin without a fish template.</summary>
    public void Validate(string file, IAssetLoader content)
    {
        if (videoRewardValue < 0) throw new ContentException(file, nameof(videoRewardValue), $"{videoRewardValue} coins: a grant cannot be negative");
        for (int i = 0; i < costList.Count; i++)
        {
            var field = $"{nameof(costList)}[{i}]";
            if (costList[i] < 0) throw new ContentException(file, field, $"price {costList[i]}: a price cannot be negative");
            var fish = string.Format(CultureInfo.InvariantCulture, LevelManager.PlayerKeyFormat, i + 1);
            if (!content.Exists(fish)) throw new ContentException(file, field, $"skin {i + 1} has no fish template {fish}");
        }
    }
}
