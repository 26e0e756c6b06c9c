using System.Text.Json.Nodes;
using Corvalune.DevTools;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.DevTools;

public class ContentCheckerTests
{
    static JsonNode Child(JsonNode node, string name) => node["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    static JsonNode Component(JsonNode node, string type) => node["components"]!.AsArray().First(c => (string?)c!["$type"] == type)!;

    static JsonArray Square(float x, float y, float size) =>
        new(new JsonArray(x, y), new JsonArray(x + size, y), new JsonArray(x + size, y + size), new JsonArray(x, y + size));

    [Fact]
    public void The_shipped_content_passes_with_every_solution_replayed()
    {
        var progress = new StringWriter();
        var report = new ContentChecker(ContentLocator.Find(), progress).Run();

        Assert.True(report.Passed, string.Join("\n", report.Errors));
        int levels = Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"), "Level_*.json").Count(f => !f.EndsWith(".solution.json"));
        Assert.Equal(levels, report.LevelsChecked);
        Assert.True(report.Replays >= levels, report.Summary);
        Assert.Contains("winning dig … won", progress.ToString());
    }

    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "mistyped tag", "content/Liquids/Lava.json", "tag", "unknown tag 'Trap_lava'" },
        { "unknown look", "content/Map/Level_2.json", "Liquids/Lava.LiquidSpawner.look", "unknown liquid look 'magma'" },
        { "no fish spawn", "content/Map/Level_2.json", "FishSpawn", "no fish spawn" },
        { "crossing outline", "content/Map/Level_2.json", "Sand.DestructibleTerrain.sandOutlines[1]", "not a simple polygon: edge 0–1 crosses edge 2–3" },
        { "outline off screen", "content/Map/Level_2.json", "Rock.RockBody.outlines[", "is outside the view" },
        { "missing sprite", "content/Map/Level_2.json", "Background.SpriteRenderer.sprite", "no sprite 'backgruond'" },
        { "level gap", "content/Map/Level_2.json", "", "missing: level ids must run 1..3 without gaps" },
        { "stroke off screen", "content/Map/Level_2.solution.json", "strokes[0].points[1]", "outside the view" },
        { "record rule", "content/Config/CastleConfig.json", "worlds", "0 worlds" },
        { "not JSON", "content/Enemies/Shark.json", "", "not valid JSON" },
        { "broken reference", "content/Map/Level_2.json", "children[4]", "referenced template 'Liquids/Wter' failed to load" },
    };

    static bool RemoveNamed(JsonNode node, string name)
    {
        if (node["children"] is not JsonArray children) return false;
        for (int i = 0; i < children.Count; i++)
        {
            if ((string?)children[i]!["name"] == name)
            {
                children.RemoveAt(i);
                return true;
            }
            if (RemoveNamed(children[i]!, name)) return true;
        }
        return false;
    }

    static void Break(ContentCopy c, string what)
    {
        switch (what)
        {
            case "mistyped tag": c.Edit("Liquids/Lava.json", n => n["tag"] = "Trap_lava"); break;
            case "unknown look": c.Edit("Map/Level_2.json", n => Component(Child(Child(n, "Liquids"), "Lava"), "LiquidSpawner")["look"] = "magma"); break;
            case "no fish spawn": c.Edit("Map/Level_2.json", n => Assert.True(RemoveNamed(n, "FishSpawn"))); break;
            case "crossing outline":
                c.Edit("Map/Level_2.json", n => Component(Child(n, "Sand"), "DestructibleTerrain")["sandOutlines"]!.AsArray()
                    .Add(new JsonArray(new JsonArray(0, 0), new JsonArray(1, 1), new JsonArray(1, 0), new JsonArray(0, 1))));
                break;
            case "outline off screen": c.Edit("Map/Level_2.json", n => Component(Child(n, "Rock"), "RockBody")["outlines"]!.AsArray().Add(Square(6f, 0f, 1f))); break;
            case "missing sprite": c.Edit("Map/Level_2.json", n => Component(Child(n, "Background"), "SpriteRenderer")["sprite"] = "backgruond"); break;
            case "level gap":
                c.KeepLevels(3);
                File.Delete(c.PathOf("Map/Level_2.json"));
                File.Delete(c.PathOf("Map/Level_2.solution.json"));
                break;
            case "stroke off screen": c.Edit("Map/Level_2.solution.json", n => n["strokes"]![0]!["points"]![1] = new JsonArray(0, -14)); break;
            case "record rule": c.Edit("Config/CastleConfig.json", n => n["worlds"] = new JsonArray()); break; // loads, but breaks the castle's rule
            case "not JSON": File.WriteAllText(c.PathOf("Enemies/Shark.json"), "{ \"name\": "); break;
            case "broken reference":
                c.Edit("Map/Level_2.json", n => Component(Child(Child(n, "Liquids"), "Water"), "LiquidSpawner")["template"] = new JsonObject { ["template"] = "Liquids/Wter" });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_broken_file_is_reported_with_its_file_field_and_problem(string what, string file, string field, string problem)
    {
        using var content = new ContentCopy();
        Break(content, what);

        var report = new ContentChecker(content.Root) { ReplaySolutions = false }.Run();

        Assert.False(report.Passed);
        Assert.Contains(report.Errors, p => p.File == file && p.Field.StartsWith(field, StringComparison.Ordinal) && p.Problem.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_careless_dig_that_wins_and_a_solution_that_loses_are_both_caught_by_replaying()
    {
        using var content = new ContentCopy();
        content.KeepLevels(2);
        content.Edit("Map/Level_2.solution.json", n =>
        {
            var strokes = n["strokes"]!.DeepClone();
            n["strokes"] = n["wrong"]!.DeepClone();
            n["wrong"] = strokes;
        });

        var report = new ContentChecker(content.Root).Run();

        Assert.Equal(4, report.Replays); // two levels, each with a winning and a careless dig
        Assert.Contains(report.Errors, p => p.Field == "strokes" && p.Problem.Contains("the dig loses; it must win"));
        Assert.Contains(report.Errors, p => p.Field == "wrong" && p.Problem.Contains("the dig wins; it must lose"));
        Assert.All(report.Errors, p => Assert.Equal("content/Map/Level_2.solution.json", p.File));
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, null)]
    [InlineData(new float[] { 0, 0, 2, 0, 1, 1, 2, 2, 0, 2 }, null)]
    [InlineData(new float[] { 0, 0, 1, 1, 1, 0, 0, 1 }, "crosses")]
    [InlineData(new float[] { 0, 0, 1, 0 }, "at least 3")]
    [InlineData(new float[] { 0, 0, 1, 0, 2, 0 }, "no area")]
    [InlineData(new float[] { 0, 0, 1, 0, 1, 0, 1, 1 }, "repeats")]
    [InlineData(new float[] { 0, 0, 4, 0, 4, 4, 2, 0, 0, 4 }, "crosses")]
    public void Outlines_must_be_simple_polygons(float[] xy, string? why)
    {
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new System.Numerics.Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        var result = Outline.WhyNotSimple(points);
        if (why == null) Assert.Null(result);
        else Assert.Contains(why, result);
    }
}
