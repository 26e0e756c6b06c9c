/*
 * Tests the content checker against the shipped content and against private copies that are
 * damaged on purpose. A ContentCopy is edited through its JSON tree, the checker is run on its
 * root, and the report is searched for the expected file, field and problem. Tests about files
 * alone switch replaying off, while those about digs, particles and straight strokes let the
 * levels be played. The helpers the checker relies on, for outlines, layout comparison and level
 * lists, are also tested directly with small inputs.
 */
using System.Text.Json.Nodes;
using Corvalune.DevTools;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.DevTools;

public class ContentCheckerTests
{
    /// <summary>
    /// Looks at direct children only and throws when none has the name, so an edit fails loudly if
    /// a shipped level is restructured.
    /// </summary>
    static JsonNode Child(JsonNode node, string name) => node["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    static JsonNode Component(JsonNode node, string type) => node["components"]!.AsArray().First(c => (string?)c!["$type"] == type)!;

    /// <summary>
    /// Lists the corners from the lower left, around the square. Square(6, 0, 1) gives (6,0),
    /// (7,0), (7,1) and (6,1).
    /// </summary>
    static JsonArray Square(float x, float y, float size) =>
        new(new JsonArray(x, y), new JsonArray(x + size, y), new JsonArray(x + size, y + size), new JsonArray(x, y + size));

    [Fact]
    public void The_shipped_content_passes_with_every_solution_replayed()
    {
        var progress = new StringWriter();
        var report = new ContentChecker(ContentLocator.Find(), progress).Run();

        Assert.True(report.Passed, string.Join("\n", report.Errors));
        // The pattern Level_*.json also matches the solution files, so these are filtered out
        // before counting the levels.
        int levels = Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"), "Level_*.json").Count(f => !f.EndsWith(".solution.json"));
        Assert.Equal(levels, report.LevelsChecked);
        // At least one replay per level is required; otherwise the content could pass without its
        // solutions having been played.
        Assert.True(report.Replays >= levels, report.Summary);
        Assert.Contains("winning dig … won", progress.ToString());
    }

    /// <summary>
    /// Each row holds the name of a damage, the file to be blamed, the start of the field path and
    /// a part of the problem text. The name must match a case in Break, since an unknown one would
    /// leave the copy undamaged and the test would fail for want of an error.
    /// </summary>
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

    /// <summary>
    /// Searches depth first and removes the first node with the name. It returns straight after
    /// RemoveAt, so the shifted indexes are never used by the loop. A node without children gives
    /// false.
    /// </summary>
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

    /// <summary>
    /// Applies one named damage to the copy, kept small so that the expected problem can be traced
    /// to a single file.
    /// </summary>
    static void Break(ContentCopy c, string what)
    {
        switch (what)
        {
            case "mistyped tag": c.Edit("Liquids/Lava.json", n => n["tag"] = "Trap_lava"); break;
            case "unknown look": c.Edit("Map/Level_2.json", n => Component(Child(Child(n, "Liquids"), "Lava"), "LiquidSpawner")["look"] = "magma"); break;
            // The assert makes sure that a spawn was really removed, as a silent miss would leave
            // the level intact.
            case "no fish spawn": c.Edit("Map/Level_2.json", n => Assert.True(RemoveNamed(n, "FishSpawn"))); break;
            case "crossing outline":
                // The order (0,0), (1,1), (1,0), (0,1) makes a bow tie whose two diagonals, edges
                // 0–1 and 2–3, meet at (0.5, 0.5). It is appended after the shipped outline, which
                // is why the error is expected at index 1.
                c.Edit("Map/Level_2.json", n => Component(Child(n, "Sand"), "DestructibleTerrain")["sandOutlines"]!.AsArray()
                    .Add(new JsonArray(new JsonArray(0, 0), new JsonArray(1, 1), new JsonArray(1, 0), new JsonArray(0, 1))));
                break;
            case "outline off screen": c.Edit("Map/Level_2.json", n => Component(Child(n, "Rock"), "RockBody")["outlines"]!.AsArray().Add(Square(6f, 0f, 1f))); break;
            case "missing sprite": c.Edit("Map/Level_2.json", n => Component(Child(n, "Background"), "SpriteRenderer")["sprite"] = "backgruond"); break;
            case "level gap":
                // Three levels are kept and the middle one removed with its solution, so level 3
                // still exists and the missing id counts as a gap and not as a shorter game.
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

        // These damages show in the files themselves, so replaying is off and each case stays
        // quick.
        var report = new ContentChecker(content.Root) { ReplaySolutions = false }.Run();

        Assert.False(report.Passed);
        // One matching error is enough; a single damage may lead to further reports.
        Assert.Contains(report.Errors, p => p.File == file && p.Field.StartsWith(field, StringComparison.Ordinal) && p.Problem.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_careless_dig_that_wins_and_a_solution_that_loses_are_both_caught_by_replaying()
    {
        using var content = new ContentCopy();
        // Two levels keep the replays short, and only level 2 has its digs swapped, so level 1
        // shows that an untouched level adds no errors.
        content.KeepLevels(2);
        content.SwapDigs(2);

        var report = new ContentChecker(content.Root).Run();

        Assert.Equal(4, report.Replays); // two levels, each with a winning and a careless dig
        Assert.Contains(report.Errors, p => p.Field == "strokes" && p.Problem.Contains("the dig loses; it must win"));
        Assert.Contains(report.Errors, p => p.Field == "wrong" && p.Problem.Contains("the dig wins; it must lose"));
        // Each error must name level 2's solution file, which also proves that level 1 passed.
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
        // Coordinates arrive as one flat list because attributes cannot hold vectors; point i is
        // made of entries 2i and 2i + 1. The second case is concave yet allowed. In the last one,
        // point (2,0) lies on the edge from (0,0) to (4,0), and such a touch is reported as a
        // crossing.
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new System.Numerics.Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        var result = Outline.WhyNotSimple(points);
        if (why == null) Assert.Null(result);
        else Assert.Contains(why, result);
    }

    /// <summary>
    /// Takes two opposite corners and lists the four points in order around the box, beginning with
    /// (x0, y0).
    /// </summary>
    static System.Numerics.Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>A small layout: a slab of sand with a notch, a rock shelf under it, a rock floor.</summary>
    static (System.Numerics.Vector2[][] Sand, System.Numerics.Vector2[][] Rock) Fixture() =>
        ([[new(-5.2f, -4f), new(5.2f, -4f), new(5.2f, 3.5f), new(1f, 3.5f), new(0f, 1.5f), new(-1f, 3.5f), new(-5.2f, 3.5f)]],
         [Box(-5f, -6f, 1f, -5.4f), Box(-5.8f, -10.2f, 5.8f, -9.5f)]);

    /// <summary>
    /// The names select the change in the switch below; true means the two layouts must still count
    /// as the same.
    /// </summary>
    public static TheoryData<string, bool> Layouts => new()
    {
        { "the same outlines", true },
        { "every point moved by 0.1", true },
        { "a pebble of rock added", true },
        { "the points in another order and split in two outlines", true },
        { "a shelf of rock added", false },
        { "the shelf moved to the other side", false },
        { "a channel 0.6 wide cut down through the sand", false },
        { "no sand at all", false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Two_layouts_are_one_up_to_small_changes(string change, bool same)
    {
        // The changes lie on either side of the tolerance. A 0.5 by 0.5 pebble is ignored while a
        // 3 by 0.5 shelf is not, and shifts of 0.1 are ignored while a gap from x -0.3 to 0.3
        // through the sand is not. The re-cut case covers the sand with four slightly overlapping
        // pieces and reverses the rocks, so neither point order nor the division into outlines may
        // matter.
        var (sand, rock) = Fixture();
        var (otherSand, otherRock) = change switch
        {
            "the same outlines" => (sand, rock),
            "every point moved by 0.1" => (sand.Select(o => o.Select((p, k) => p + new System.Numerics.Vector2(k % 2 == 0 ? 0.1f : -0.1f, 0.1f)).ToArray()).ToArray(), rock.Select(o => o.Select(p => p - new System.Numerics.Vector2(0.1f, 0f)).ToArray()).ToArray()),
            "a pebble of rock added" => (sand, [.. rock, Box(3f, 0f, 3.5f, 0.5f)]),
            "the points in another order and split in two outlines" => ([Box(-5.2f, -4f, 0f, 1.5f), [new(0f, -4f), new(5.2f, -4f), new(5.2f, 3.5f), new(1f, 3.5f), new(0f, 1.5f)], Box(-5.2f, 1.4f, -1.2f, 3.5f), [new(-1.3f, 1.4f), new(0.05f, 1.4f), new(-1f, 3.5f), new(-1.3f, 3.5f)]], rock.Reverse().ToArray()),
            "a shelf of rock added" => (sand, [.. rock, Box(0f, -2f, 3f, -1.5f)]),
            "the shelf moved to the other side" => (sand, [Box(-1f, -6f, 5f, -5.4f), rock[1]]),
            "a channel 0.6 wide cut down through the sand" => ([Box(-5.2f, -4f, -0.3f, 3.5f), Box(0.3f, -4f, 5.2f, 3.5f)], rock),
            "no sand at all" => ([], rock),
            _ => throw new ArgumentException(change),
        };

        var a = LayoutFingerprint.Of(sand, rock);
        var b = LayoutFingerprint.Of(otherSand, otherRock);

        // The comparison is made both ways, because the answer must not depend on which level is
        // taken first.
        Assert.Equal(same, a.SameLayoutAs(b));
        Assert.Equal(same, b.SameLayoutAs(a));
        Assert.Equal(a.Difference(b), b.Difference(a));
    }

    /// <summary>
    /// Puts one level in the place of another, solution included. The name inside the JSON is
    /// changed along with the file name so that the copy agrees with its new id.
    /// </summary>
    static void CopyLevel(ContentCopy c, int from, int to)
    {
        File.Copy(c.PathOf($"Map/Level_{from}.json"), c.PathOf($"Map/Level_{to}.json"), overwrite: true);
        c.Edit($"Map/Level_{to}.json", n => n["name"] = $"Level_{to}");
        File.Copy(c.PathOf($"Map/Level_{from}.solution.json"), c.PathOf($"Map/Level_{to}.solution.json"), overwrite: true);
    }

    /// <summary>Any repeat is an error, shipped pairs included: levels 2 and 3 once shared one layout.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_that_repeats_an_earlier_layout_is_an_error_naming_the_earlier_one(int earlier)
    {
        using var content = new ContentCopy();
        content.KeepLevels(3);
        CopyLevel(content, earlier, 3);
        // Moving the fish makes the two files differ while sand and rock stay equal, and the
        // fingerprint is taken from sand and rock alone.
        content.Edit("Map/Level_3.json", n => Child(Child(n, "Spawns"), "FishSpawn")["position"] = new JsonArray(1.5, -9, 0));

        var report = new ContentChecker(content.Root) { ReplaySolutions = false }.Run();

        // Single covers warnings too, so the repeated layout must be the one thing reported, and
        // as an error.
        var problem = Assert.Single(report.Problems);
        Assert.False(problem.IsWarning);
        Assert.Equal("content/Map/Level_3.json", problem.File);
        Assert.Contains($"the same layout as level {earlier}", problem.Problem);
    }

    [Fact]
    public void Only_the_chosen_levels_are_checked_and_played()
    {
        using var content = new ContentCopy();
        content.KeepLevels(3);
        // Level 3 gets two faults, one seen by replaying and one in the file itself. The dig is
        // cloned because a JSON node can have only one parent.
        content.Edit("Map/Level_3.solution.json", n => n["strokes"] = n["wrong"]!.DeepClone());
        content.Edit("Map/Level_3.json", n => Component(Child(n, "Background"), "SpriteRenderer")["sprite"] = "backgruond");

        // The first run must pass although level 3 is broken, having checked one level with its
        // two digs. The second also asks for level 4, which was removed, and a chosen id without a
        // level must be an error and not be skipped.
        var two = new ContentChecker(content.Root) { Levels = new HashSet<int> { 2 } }.Run();
        var three = new ContentChecker(content.Root) { Levels = new HashSet<int> { 3, 4 } }.Run();

        Assert.True(two.Passed, string.Join("\n", two.Errors));
        Assert.Equal((1, 2), (two.LevelsChecked, two.Replays));
        Assert.Equal(2, two.MostParticlesLevel);
        Assert.Contains(three.Errors, p => p.File == "content/Map/Level_3.json" && p.Problem.Contains("no sprite 'backgruond'"));
        Assert.Contains(three.Errors, p => p.File == "content/Map/Level_3.solution.json" && p.Field == "strokes" && p.Problem.Contains("the dig loses; it must win"));
        Assert.Contains(three.Errors, p => p.File == "content/Map/Level_4.json" && p.Problem.Contains("no such level"));
    }

    [Theory]
    [InlineData("37-48", new[] { 37, 48 }, 12)]
    [InlineData("5", new[] { 5, 5 }, 1)]
    [InlineData("1,3, 40-42", new[] { 1, 42 }, 5)]
    public void Level_lists_name_ids_and_ranges(string text, int[] ends, int count)
    {
        // Ranges include both ends, so 37-48 gives 12 ids. The list "1,3, 40-42" gives 1, 3, 40,
        // 41 and 42, with the space after the comma ignored.
        var ids = LevelSelection.Parse(text);
        Assert.Equal((ends[0], ends[1], count), (ids.Min(), ids.Max(), ids.Count));
    }

    /// <summary>
    /// Each text must be refused with a FormatException that says what is wrong. The huge range
    /// shows that a limit on the span applies before such a list is accepted.
    /// </summary>
    [Theory]
    [InlineData("48-37", "runs backwards")]
    [InlineData("0", "not a level id")]
    [InlineData("3-", "not a level id")]
    [InlineData("a-b", "not a level id")]
    [InlineData("1-999999999", "spans more than")]
    public void A_malformed_level_list_says_why(string text, string why) =>
        Assert.Contains(why, Assert.Throws<FormatException>(() => LevelSelection.Parse(text)).Message);

    [Fact]
    public void A_level_over_the_particle_budget_is_an_error_and_the_most_particles_are_reported()
    {
        using var content = new ContentCopy();
        content.KeepLevels(1);
        // The water is prefilled with 200 particles more than the budget, leaving a clear margin
        // above the limit.
        content.Edit("Map/Level_1.json", n => Component(Child(Child(n, "Liquids"), "Water"), "LiquidSpawner")["prefillCount"] = ContentChecker.ParticleBudget + 200);

        var report = new ContentChecker(content.Root).Run();

        Assert.Equal(1, report.MostParticlesLevel);
        // The count is checked as a range starting one above the budget, so the test does not
        // depend on the exact number reached in play. The summary must then repeat the reported
        // figure.
        Assert.InRange(report.MostParticles, ContentChecker.ParticleBudget + 1, int.MaxValue);
        Assert.Contains(report.Errors, p => p.File == "content/Map/Level_1.json" && p.Problem.Contains($"the busy-frame budget is {ContentChecker.ParticleBudget}"));
        Assert.Contains($"at most {report.MostParticles} particles (level 1)", report.Summary);
    }

    [Fact]
    public void A_level_from_11_on_that_a_straight_drag_wins_is_an_error_naming_the_stroke()
    {
        using var content = new ContentCopy();
        content.KeepLevels(11);
        // The copy takes the place of level 11, the first id at which a win by a straight drag is
        // forbidden; at id 1 the same level is allowed.
        CopyLevel(content, 1, 11); // level 1 is won by a drag down the middle

        // The probe has to be switched on explicitly, and the run is limited to level 11 so that
        // no other level is probed.
        var report = new ContentChecker(content.Root) { Levels = new HashSet<int> { 11 }, ProbeStraightStrokes = true }.Run();

        Assert.Contains(report.Errors, p => p.File == "content/Map/Level_11.json" && p.Problem.Contains("won by straight strokes") && p.Problem.Contains("(0.5, 0.2)→(0.5, 0.95)"));
    }
}
