/*
 * Checks how JsonTemplateLoader turns JSON files into node trees, components and plain records,
 * and how it reports broken input. A test first puts its files on disk with Write, then asks
 * Loader for a loader over the same temporary directory, so the files must exist before the load
 * call. Failures are looked at from two sides: the ContentException that is thrown and the error
 * lines caught in the _log sink. xUnit creates a new instance of the class for each test case, so
 * directory and log start empty, and Dispose removes the directory afterwards.
 */
using System.Numerics;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Content;

public class JsonTemplateLoaderTests : IDisposable
{
    public enum Mood { CALM, ANGRY }

    /// <summary>
    /// Holds fields of many kinds the loader has to convert: numbers, enum, vectors, colour, node
    /// and component references, a list and a placed template. The JSON in the tests addresses them
    /// by these exact names, so renaming a field breaks the tests that write it.
    /// </summary>
    public sealed class Probe : Component
    {
        public int count;
        public float speed;
        public Mood type;
        public Vector3[] path = [];
        public Color tint;
        public Node? target;
        public Probe? twin;
        public List<Node> marks = new();
        public Node? other;
    }

    public sealed class Settings
    {
        public int lives = 3;
        public string title = "";
    }

    readonly string _root = Directory.CreateTempSubdirectory("corvalune-content-").FullName;
    readonly CapturingLogSink _log = new();

    /// <summary>
    /// The registry gets the test assembly because Probe lives there; without it "$type": "Probe"
    /// would not resolve.
    /// </summary>
    JsonTemplateLoader Loader() => new(_root, new Log(_log), new ComponentTypeRegistry(typeof(Probe).Assembly));

    void Write(string key, string json)
    {
        var path = Path.Combine(_root, key + ".json");
        // Keys contain slashes, so the parent directory has to be created before the file can be
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void ATemplateBuildsItsTreeWithFieldsAndReferences()
    {
        Write("Things/Other", """{ "name": "Other" }""");
        // The references on the root point at children written further down in the same file, so
        // they can only be resolved once the whole tree exists. The reference with no path means
        // the root itself, and "twin" names a node but must yield the Probe on it, because the
        // field is a component type.
        Write("Things/Box", """
            // comments are allowed
            { "name": "Box", "tag": "Player", "position": [1, 2], "rotation": 90, "scale": 2,
              "components": [ { "$type": "Probe", "count": 7, "speed": 1.5, "type": "ANGRY", "path": [[0, 1], [2, 3, 4]],
                                "tint": "#ff000080", "target": { "ref": "Arm/Hand" }, "twin": { "ref": "Arm" },
                                "marks": [ { "ref": "" }, { "ref": "Arm" } ], "other": { "template": "Things/Other" } } ],
              "children": [ { "name": "Arm", "active": false, "components": [ { "$type": "Probe" } ],
                              "children": [ { "name": "Hand" } ] } ] }
            """);
        var box = Loader().LoadTemplate("Things/Box");

        var probe = box.GetComponent<Probe>()!;
        // Two position numbers leave z at 0, and a single scale number fills the three axes: [1,
        // 2] gives (1, 2, 0) and 2 gives (2, 2, 2).
        Assert.Equal(("Box", "Player", new Vector3(1, 2, 0), new Vector3(2)), (box.Name, box.Tag, box.LocalPosition, box.LocalScale));
        Assert.Equal(90f, box.LocalEulerAngles.Z, 3);
        Assert.Equal((7, 1.5f, Mood.ANGRY), (probe.count, probe.speed, probe.type));
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(2, 3, 4)], probe.path);
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), probe.tint);
        Assert.Same(box.Find("Arm/Hand"), probe.target);
        Assert.Same(box.Find("Arm")!.GetComponent<Probe>(), probe.twin);
        Assert.Equal([box, box.Find("Arm")!], probe.marks);
        Assert.Equal("Other", probe.other!.Name);
        Assert.False(box.Find("Arm")!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds one mistake. The expected path starts at the root node and counts from zero;
    /// a bad reference is blamed on the field that holds it, an unknown type on "$type".
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "$type": "Probe", "count": "many" } ] }""", "components[0].count", "expected a 32-bit integer")]
    [InlineData("""{ "components": [ { "$type": "Probe", "speeed": 1 } ] }""", "components[0].speeed", "has no field 'speeed'")]
    [InlineData("""{ "components": [ { "$type": "Nope" } ] }""", "components[0].$type", "unknown component type 'Nope'")]
    [InlineData("""{ "components": [ { "$type": "Probe", "type": "SLEEPY" } ] }""", "components[0].type", "is not a Mood")]
    [InlineData("""{ "components": [ { "$type": "Probe", "target": { "ref": "Missing" } } ] }""", "components[0].target", "no node at path 'Missing'")]
    [InlineData("""{ "children": [ { "name": "A", "colour": 3 } ] }""", "children[0].colour", "unknown node property")]
    [InlineData("""{ "name": "Broken", """, "", "not valid JSON")]
    public void ABrokenFileGivesOneErrorNamingTheFileTheFieldAndTheProblem(string json, string field, string problem)
    {
        Write("Bad/Thing", json);
        var ex = Assert.Throws<ContentException>(() => Loader().LoadTemplate("Bad/Thing"));
        Assert.Equal("content/Bad/Thing.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
        // Single also fails when one mistake is logged twice on its way up through the loader.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("content/Bad/Thing.json", error);
    }

    [Theory]
    [InlineData("Missing/Thing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void KeysOutsideTheContentOrWithoutAFileFailCleanly(string key)
    {
        var loader = Loader();
        // Exists has to answer without logging, since the count at the end allows one error for
        // both calls together.
        Assert.False(loader.Exists(key));
        Assert.Throws<ContentException>(() => loader.LoadTemplate(key));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void RecordsKeepTheirDefaultsForFieldsNotWritten()
    {
        Write("Config/Settings", """{ "title": "Deep" }""");
        var s = Loader().LoadRecord<Settings>("Config/Settings");
        // The file leaves out lives, so the 3 from the field initializer has to survive the load.
        Assert.Equal((3, "Deep"), (s.lives, s.title));
    }

    [Fact]
    public void TemplatesAreLoadedOnceAndShared()
    {
        Write("Things/Once", """{ "name": "Once" }""");
        var loader = Loader();
        // Same compares references, so both loads go through one loader instance.
        Assert.Same(loader.LoadTemplate("Things/Once"), loader.LoadTemplate("Things/Once"));
    }

    public void Dispose()
    {
        // A directory that is still in use must not fail a test that passed; it is then left
        // behind. Exceptions that are not an IOException still surface.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
