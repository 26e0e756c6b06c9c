using System.Globalization;

namespace Corvalune.Engine.Storage;

/// <summary>Moves a damaged database out of the way without deleting it, so its data can still be rescued by hand.</summary>
internal static class DamagedFile
{
    static readonly string[] SqliteSidecars = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <paramref name="path"/> (and its journal files) to <c>&lt;name&gt;.damaged-&lt;UTC timestamp&gt;</c>; returns the new path.</summary>
    public static string SetAside(string path, DateTimeOffset utcNow)
    {
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        File.Move(path, target);
        // The write-ahead log may hold committed pages of the damaged file: it travels with it, named so sqlite3 finds it.
        foreach (var suffix in SqliteSidecars)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    static bool Exists(string target) => File.Exists(target) || SqliteSidecars.Any(s => File.Exists(target + s));
}
