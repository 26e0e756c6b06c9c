using System.Globalization;
using brevik.Corvalune.UI;
using Corvalune.Engine.Content;

namespace brevik.Corvalune.GamePlay;

/// <summary>The achievement table (content/Config/AchivementConfig.json); an entry's position keys its stored state.</summary>
public sealed class AchivementConfig
{
    public const string Key = "Config/AchivementConfig";

    public List<AchivementElement> achivements = new();

    /// <summary>Throws the first problem: a threshold below 1 or a negative reward.</summary>
    public void Validate(string file)
    {
        for (int i = 0; i < achivements.Count; i++)
        {
            var a = achivements[i];
            string at = "achivements[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (a.condition < 1) throw new ContentException(file, at + ".condition", $"must be at least 1, is {a.condition}");
            if (a.value < 0) throw new ContentException(file, at + ".value", $"must not be negative, is {a.value}");
        }
    }
}
