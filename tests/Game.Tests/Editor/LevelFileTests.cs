/*
 * Checks that writing a level back keeps its text and that the formatter changes the layout but
 * not the level. Shipped levels are parsed and compared as text. The handwritten one goes through
 * a temporary content folder, where Load builds it with the game's loader and Summary turns the
 * nodes into a string to compare before and after.
 */
using brevik.Corvalune.Editor;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Editor;

/// <summary>Level files in the readable layout: saving an unedited level writes the same file, and the layout loads as the old one did.</summary>
public class LevelFileTests
{
    static string MapFolder => Path.Combine(ContentLocator.Find(), "Map");

    public static TheoryData<string> ShippedLevels() =>
        new(Enumerable.Range(1, 5).Select(i => $"Level_{i}.json"));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void LoadAndSaveWithoutEditsGivesTheSameFile(string file)
    {
        var text = File.ReadAllText(Path.Combine(MapFolder, file));
        // Plain string equality, so spacing, number format and line ends count too.
        Assert.Equal(text, LevelDocument.Parse(text).ToText());
    }

    /// <summary>
    /// Gives the formatter something to change or keep: a comment before the JSON, padded brackets,
    /// several points on one line and a position written before the name.
    /// </summary>
    const string OneNumberPerLine = """
        // A level written by hand
        {
          "name": "Level_9",
          "components": [ { "$type": "Level", "type": "COLLECTING_WATER", "destructibleTerrain": { "ref": "Sand" } } ],
          "children": [
            { "position": [ 0, 0, 5 ], "name": "Background" },
            { "name": "Sand", "components": [ { "$type": "DestructibleTerrain", "sandOutlines": [ [ [ -2, -1 ], [ 2, -1 ], [ 2, 1.5 ], [ -2, 1.5 ] ] ] } ] },
            { "name": "Rock" },
            { "name": "Spawns", "children": [ { "name": "A" }, { "name": "B" }, { "name": "FishSpawn", "position": [ 0, -3, 0 ] } ] }
          ]
        }
        """;

    [Fact]
    public void FormattingKeepsTheLevelAndWritesOnePointPerLine()
    {
        var folder = Directory.CreateTempSubdirectory("corvalune-format-").FullName;
        try
        {
            // Load asks for Map/Level_9 under its root, so the temporary folder needs the same Map
            // subfolder as the real content.
            Directory.CreateDirectory(Path.Combine(folder, "Map"));
            var file = Path.Combine(folder, "Map", "Level_9.json");
            File.WriteAllText(file, OneNumberPerLine);
            var before = Summary(Load(folder));

            Assert.True(LevelFormatter.Format(file));
            var text = File.ReadAllText(file);
            Assert.StartsWith("// A level written by hand\n{\n", text);
            Assert.Contains("\n       [2, 1.5],\n", text);
            Assert.Contains("\"position\": [0, -3, 0]", text);
            // Node fields come in a fixed order: the name before the position.
            Assert.True(text.IndexOf("\"name\": \"Background\"", StringComparison.Ordinal) < text.IndexOf("\"position\": [0, 0, 5]", StringComparison.Ordinal));
            // The new layout must build the same nodes. Format returns true when it rewrote the
            // file, so false on the second run shows that its output is already in final form.
            Assert.Equal(before, Summary(Load(folder)));
            Assert.False(LevelFormatter.Format(file));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void ABrokenFileIsLeftAlone()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{ \"name\": ");
            // The cut-off text must fail in parsing before anything is written. ThrowsAny is
            // needed because the JSON reader throws a type derived from JsonException.
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelFormatter.Format(file));
            Assert.Equal("{ \"name\": ", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    static Node Load(string root) =>
        new JsonTemplateLoader(root, new Log(), new ComponentTypeRegistry(typeof(brevik.Corvalune.GamePlay.Level).Assembly)).LoadTemplate("Map/Level_9");

    /// <summary>
    /// Covers names, local positions and sand points in tree order; other component fields do not
    /// show up in it. A node without terrain adds an empty list.
    /// </summary>
    static string Summary(Node level) => string.Join(";", level.SelfAndDescendants().Select(n =>
        $"{n.Name}@{n.LocalPosition}:{string.Join(",", n.GetComponent<DestructibleTerrain>()?.sandOutlines.SelectMany(o => o).Select(p => p.ToString()) ?? [])}"));
}
