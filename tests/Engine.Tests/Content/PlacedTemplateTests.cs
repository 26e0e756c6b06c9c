/*
 * Checks how a placed template merges with the file that places it: which values are kept, which
 * are replaced, and where references lead. The constructor writes the shared Parts/Gadget template
 * before each test case; the test then adds its own Map file and loads that through a fresh
 * Loader. Results are read from the loaded tree, failures from the ContentException.
 */
using System.Numerics;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Content;

/// <summary>A node written with "template" is a copy of that template, adjusted by the placing file.</summary>
public class PlacedTemplateTests : IDisposable
{
    public sealed class Gadget : Component
    {
        /// <summary>
        /// The defaults 1 and empty differ from the template's 3 and "plain", so a field reset by
        /// the merge can be told from one that was kept.
        /// </summary>
        public int size = 1;
        public string label = "";
        public Node? aim;
    }

    readonly string _root = Directory.CreateTempSubdirectory("corvalune-placed-").FullName;
    readonly CapturingLogSink _log = new();

    JsonTemplateLoader Loader() => new(_root, new Log(_log), new ComponentTypeRegistry(typeof(Gadget).Assembly));

    void Write(string key, string json)
    {
        var path = Path.Combine(_root, key + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public PlacedTemplateTests() => Write("Parts/Gadget", """
        { "name": "Gadget", "tag": "Bomb", "position": [9, 9],
          "components": [ { "$type": "Gadget", "size": 3, "label": "plain", "aim": { "ref": "Tip" } } ],
          "children": [ { "name": "Tip", "position": [0, 1] } ] }
        """);

    [Fact]
    public void APlacedCopyKeepsItsTreeAndTakesThePlacersOverrides()
    {
        // The first child overrides parts of the template, the second takes it unchanged, and
        // "Goal" comes last so that the reference to it looks forward in the file.
        Write("Map/Level", """
            { "name": "Level", "children": [
                { "template": "Parts/Gadget", "name": "Left", "position": [-2, 1],
                  "components": [ { "$type": "Gadget", "label": "left", "aim": { "ref": "Goal" } } ],
                  "children": [ { "name": "Extra" } ] },
                { "template": "Parts/Gadget" },
                { "name": "Goal" } ] }
            """);
        var level = Loader().LoadTemplate("Map/Level");
        var left = level.GetChild(0);
        var plain = level.GetChild(1);
        var g = left.GetComponent<Gadget>()!;
        Assert.Equal(("Left", "Bomb", new Vector3(-2, 1, 0)), (left.Name, left.Tag, left.LocalPosition));
        // The "Gadget" entry of the placing file has to adjust the component that came with the
        // template; adding a second one would fail here.
        Assert.Single(left.Components);
        // Merging goes field by field: size 3 comes from the template, "left" from the placer.
        Assert.Equal((3, "left"), (g.size, g.label));
        // A reference written in the placing file starts at that file's root. Goal is a sibling of
        // Left, so a search below Left would not find it.
        Assert.Same(level.GetChild(2), g.aim);
        // Children of the placer come after those of the template, which keeps the index of "Tip"
        // at 0.
        Assert.Equal(["Tip", "Extra"], left.Children.Select(c => c.Name));
        var p = plain.GetComponent<Gadget>()!;
        Assert.Equal(("Gadget", new Vector3(9, 9, 0), "plain"), (plain.Name, plain.LocalPosition, p.label));
        Assert.Same(plain.GetChild(0), p.aim); // the copy's own reference points into the copy
        // Two placements of one template must not share nodes, or moving one copy would move the
        // other.
        Assert.NotSame(left.GetChild(0), plain.GetChild(0));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Seen from the Map directory, "../Parts/Gadget" would lead to the existing template, so the
    /// second row also shows that keys are not resolved relative to the placing file.
    /// </summary>
    [Theory]
    [InlineData("Parts/Missing", "placed template 'Parts/Missing' failed to load")]
    [InlineData("../Parts/Gadget", "placed template '../Parts/Gadget' failed to load")]
    public void AMissingOrUnsafePlacedTemplateIsOneErrorNamingTheField(string key, string problem)
    {
        // With two dollar signs only {{key}} is filled in; the single braces stay as JSON.
        Write("Map/Bad", $$"""{ "name": "Bad", "children": [ { "template": "{{key}}" } ] }""");
        var ex = Assert.Throws<ContentException>(() => Loader().LoadTemplate("Map/Bad"));
        Assert.Contains("children[0].template", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
