/*
 * Tests the upper limits on what level and sound files may ask for. Each test writes a file to its
 * own temporary folder and loads it with a capturing log. A level over a limit is both logged once
 * and thrown as a ContentException, whereas a sound over a limit is logged once and replaced by an
 * empty clip. Further tests show that values exactly at their limit load and that file size has a
 * limit too.
 */
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;

namespace Corvalune.Engine.Tests.Content;

/// <summary>Counts and sizes a file can set are bounded before anything is built: one clear error, no huge allocation.</summary>
public sealed class ContentLimitTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("corvalune-limits-").FullName;
    readonly CapturingLogSink _log = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The registry is built from the engine assembly that holds LiquidSpawner, so that the $type
    /// names in the JSON can be resolved.
    /// </summary>
    JsonTemplateLoader Loader() => new(_root, new Log(_log), new ComponentTypeRegistry(typeof(LiquidSpawner).Assembly));

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces insert a value. The
    /// argument is raw JSON, so callers escape the quotes themselves.
    /// </summary>
    static string Spawner(string fields) => $$"""{ "$type": "LiquidSpawner", {{fields}} }""";

    /// <summary>
    /// Several rows sit just one above the limit, such as 20001 against 20000 or 5001 child nodes
    /// against 5000. In the row with two spawners both prefill counts are allowed by themselves,
    /// and it is the total over the whole tree that goes too far.
    /// </summary>
    public static TheoryData<string, string> OverLimit => new()
    {
        { $$"""{ "name": "L", "components": [ {{Spawner("\"prefillCount\": 2000000000")}} ] }""", "field 'components[0].prefillCount': 2000000000 is above the limit" },
        { $$"""{ "name": "L", "components": [ {{Spawner("\"poolSize\": 20001")}} ] }""", "components[0].poolSize" },
        { $$"""{ "name": "L", "components": [ {{Spawner("\"defaultCount\": 2147483647")}} ] }""", "components[0].defaultCount" },
        { $$"""{ "name": "L", "children": [ { "components": [ {{Spawner("\"prefillCount\": 20000, \"defaultCount\": 0")}} ] }, { "components": [ {{Spawner("\"prefillCount\": 20000, \"defaultCount\": 1")}} ] } ] }""", "40002 liquid particles; the limit is 40000" },
        { $$"""{ "name": "L", "components": [ { "$type": "ParticleEmitter", "count": 1000000 } ] }""", "components[0].count" },
        { $$"""{ "name": "L", "components": [ { "$type": "RockBody", "outlines": [ [ {{string.Join(",", Enumerable.Repeat("[0,0]", 20_001))}} ] ] } ] }""", "has 20001 items; the limit is 20000" },
        { $$"""{ "name": "L", "children": [ {{string.Join(",", Enumerable.Repeat("{}", 5_001))}} ] }""", "more than 5000 nodes" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void ACountAboveItsBoundIsOneErrorNamingTheFileAndField(string json, string problem)
    {
        File.WriteAllText(Path.Combine(_root, "Level.json"), json);

        var error = Assert.Throws<ContentException>(() => Loader().LoadTemplate("Level"));

        Assert.Contains(problem, error.Message);
        // The loader throws and logs, but the log must hold exactly one line for the failure.
        Assert.Contains("content/Level.json", Assert.Single(_log.Errors));
    }

    [Fact]
    public void CountsAtTheirBoundsStillLoad()
    {
        // The limits are inclusive: 20000 and 10000 are accepted, and no error may be logged.
        File.WriteAllText(Path.Combine(_root, "Level.json"),
            $$"""{ "name": "L", "components": [ {{Spawner("\"prefillCount\": 20000, \"defaultCount\": 10000")}} ] }""");

        var spawner = Loader().LoadTemplate("Level").GetComponent<LiquidSpawner>()!;

        Assert.Equal(20_000, spawner.prefillCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AFileAboveTheSizeLimitIsNotRead()
    {
        // 5 << 20 characters make 5 MiB, or 5120 KiB, above the limit of 4096. The JSON is
        // otherwise well formed, so the size is the one thing to object to.
        File.WriteAllText(Path.Combine(_root, "Level.json"), "{ \"name\": \"" + new string('x', 5 << 20) + "\" }");

        var error = Assert.Throws<ContentException>(() => Loader().LoadTemplate("Level"));

        Assert.Contains("the limit is 4096 KiB", error.Message);
    }

    /// <summary>
    /// In the second row neither number is large, but 11 notes * 1000 repeats = 11000 notes. At
    /// 0.001 beats a note that is just 11 beats, so the note limit is tested and not the length.
    /// The value 1e30 is a valid number far beyond what an int can hold as a sample count.
    /// </summary>
    public static TheoryData<string, string> SoundsOverLimit => new()
    {
        { """{ "layers": [ { "wave": "sine", "notes": "C4:1", "repeat": 2000000000 } ] }""", "layers[0].repeat" },
        { $$"""{ "layers": [ { "wave": "sine", "notes": "{{string.Join(" ", Enumerable.Repeat("C4:0.001", 11))}}", "repeat": 1000 } ] }""", "more than 10000 notes" },
        { """{ "loop": true, "beats": 1e30, "layers": [ { "wave": "sine", "notes": "C4:1" } ] }""", "the limit is 60 s" },
        { """{ "length": 1e30, "layers": [ { "wave": "sine", "notes": "C4:1" } ] }""", "the limit is 60 s" },
    };

    [Theory]
    [MemberData(nameof(SoundsOverLimit))]
    public void ASoundAskingForTooMuchIsOneErrorAndASilentClip(string json, string problem)
    {
        var path = Path.Combine(_root, "BIG.json");
        File.WriteAllText(path, json);

        var clip = new SoundSynth(new Log(_log)).Load(path);

        Assert.Equal(0, clip.FrameCount);
        Assert.Contains(problem, Assert.Single(_log.Errors));
    }
}
