/*
 * Finds level ids by matching file names directly inside the Map folder, passing over names that
 * do not fit.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>The ids of the level files shipped in content/Map.</summary>
public static partial class CatalogueLevels
{
    [GeneratedRegex(@"^Level_(\d+)\.json$")]
    private static partial Regex LevelFile();

    /// <summary>
    /// Sorted as numbers, so 10 follows 9 rather than 1.
    /// </summary>
    public static IReadOnlyList<int> Ids() =>
        Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"))
            .Select(f => LevelFile().Match(Path.GetFileName(f)))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .Order()
            .ToList();
}
