using System.Globalization;

namespace Corvalune.DevTools;

/// <summary>Level ids written as a list of ids and ranges: "37-48", "5", "1,3,37-48".</summary>
public static class LevelSelection
{
    /// <summary>The widest range taken: far more levels than a catalogue holds.</summary>
    const int MaxRange = 10_000;

    /// <summary>The ids <paramref name="text"/> names; a malformed list throws <see cref="FormatException"/> saying why.</summary>
    public static IReadOnlySet<int> Parse(string text)
    {
        var ids = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0))
                throw new FormatException($"'{part}' is not a level id or a range like 37-48");
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (to < from) throw new FormatException($"'{part}' runs backwards");
            if (to - from >= MaxRange) throw new FormatException($"'{part}' spans more than {MaxRange} levels");
            for (int id = from; id <= to; id++) ids.Add(id);
        }
        return ids;
    }
}
