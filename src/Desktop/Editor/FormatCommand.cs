/*
 * Passes each given level file to LevelFormatter and reports the outcome on the console; the exit
 * code is 1 if any file failed and 0 otherwise, also for an empty list.
 */
using System.Text.Json;
using brevik.Corvalune.Editor;

namespace Corvalune.Desktop.Editor;

/// <summary>--format-level: rewrites level files in the readable layout, one line per file.</summary>
public static class FormatCommand
{
    public static int Run(IReadOnlyList<string> files)
    {
        int failed = 0;
        foreach (var file in files)
        {
            try
            {
                Console.WriteLine(LevelFormatter.Format(file) ? $"{file}: rewritten" : $"{file}: already in the readable layout");
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                // A file that fails is counted and the loop goes on.
                Console.Error.WriteLine($"{file}: {ex.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
