using System.Text.Json;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The objects the editor offers, read from content: every file Group/Name.json under the palette
/// folder is one entry, placed under the level's group node of that name. Adding a file adds an
/// object; the editor has no list of its own.
/// </summary>
public static class Palette
{
    /// <summary>The palette's folder inside the content folder.</summary>
    public const string Folder = "Editor/Palette";

    public static IReadOnlyList<PaletteEntry> Load(string contentRoot, ICollection<string> problems)
    {
        var folder = Path.Combine(contentRoot, Folder);
        var entries = new List<PaletteEntry>();
        if (!Directory.Exists(folder)) return entries;
        foreach (var group in Directory.GetDirectories(folder).OrderBy(d => d, StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(group, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                try
                {
                    var doc = LevelDocument.Load(file);
                    entries.Add(new PaletteEntry(Path.GetFileNameWithoutExtension(file), Path.GetFileName(group), doc.Root));
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    problems.Add($"content/{Folder}/{Path.GetFileName(group)}/{Path.GetFileName(file)}: {ex.Message}");
                }
            }
        return entries;
    }
}
