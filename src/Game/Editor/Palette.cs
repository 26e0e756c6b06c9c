using System.Text.Json;
using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The objects the editor offers, read from content: every file Group/Name.json under the palette
/// folder is one entry, placed under the level's group node of that name; and every template in
/// the folders that <see cref="TemplatesFile"/> lists per group is one entry that places that
/// template. Adding a file adds an object; the editor has no list of its own.
/// </summary>
public static class Palette
{
    /// <summary>The palette's folder inside the content folder.</summary>
    public const string Folder = "Editor/Palette";

    /// <summary>{"Group": ["TemplateFolder", ...]}: template folders whose every template can be placed.</summary>
    public const string TemplatesFile = "Editor/PaletteTemplates.json";

    public static IReadOnlyList<PaletteEntry> Load(string contentRoot, ICollection<string> problems)
    {
        var entries = new List<PaletteEntry>();
        LoadFiles(contentRoot, entries, problems);
        LoadTemplates(contentRoot, entries, problems);
        return entries;
    }

    static void LoadFiles(string contentRoot, List<PaletteEntry> entries, ICollection<string> problems)
    {
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder)) return;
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
    }

    static void LoadTemplates(string contentRoot, List<PaletteEntry> entries, ICollection<string> problems)
    {
        var file = Path.Combine(contentRoot, TemplatesFile);
        if (!File.Exists(file)) return;
        JsonObject? groups;
        try { groups = JsonNode.Parse(File.ReadAllText(file)) as JsonObject; }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            problems.Add($"content/{TemplatesFile}: {ex.Message}");
            return;
        }
        foreach (var (group, folders) in groups ?? [])
            foreach (var name in (folders as JsonArray ?? []).Select(f => f?.ToString() ?? ""))
            {
                var folder = Path.Combine(contentRoot, name);
                if (name.Contains("..") || Path.IsPathRooted(name) || !Directory.Exists(folder))
                {
                    problems.Add($"content/{TemplatesFile}: '{name}' is not a folder of the content");
                    continue;
                }
                foreach (var template in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                {
                    var title = Path.GetFileNameWithoutExtension(template);
                    entries.Add(new PaletteEntry(title, group, new JsonObject { ["template"] = $"{name}/{title}", ["name"] = title }));
                }
            }
    }
}
