/*
 * Tests when a template loader reads files again and when it returns the cached template. Level
 * writes a file that refers to the one written by Water, so a load of the level depends on both.
 * The tests load, rewrite a file and load again through the same loader, since the cache lives
 * there. Same and NotSame tell a cached template from one that was rebuilt, and the log shows how
 * often a problem was reported.
 */
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Content;

/// <summary>With file watching on (development builds), a changed file is read again on the next asynchronous load.</summary>
public class HotReloadTests : IDisposable
{
    /// <summary>
    /// A component whose node field the JSON fills with a template reference. The registry finds it
    /// by name in this assembly, so renaming it breaks the JSON in Level.
    /// </summary>
    public sealed class Pointer : Component
    {
        public Node? target;
    }

    readonly string _root = Directory.CreateTempSubdirectory("corvalune-reload-").FullName;
    readonly CapturingLogSink _log = new();

    JsonTemplateLoader Loader(bool watch) => new(_root, new Log(_log), new ComponentTypeRegistry(typeof(Pointer).Assembly)) { WatchFiles = watch };

    void Write(string key, string json)
    {
        var path = Path.Combine(_root, key + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        // A new write time even on file systems with coarse clocks.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref _writes)));
    }

    /// <summary>
    /// Counts the writes, and the count is added in seconds to the write time. The second write is
    /// thus stamped about a second later than the first, even if both happen within the same clock
    /// tick.
    /// </summary>
    int _writes;

    void Level(string tag) => Write("Map/Level_1", $$"""{ "name": "Level_1", "tag": "{{tag}}", "components": [ { "$type": "Pointer", "target": { "template": "Liquids/Water" } } ] }""");

    void Water(string name) => Write("Liquids/Water", $$"""{ "name": "{{name}}" }""");

    [Fact]
    public async Task A_changed_level_or_a_changed_file_it_references_is_read_again_and_the_rest_stays_cached()
    {
        Level("Player");
        Water("Drop");
        Write("Fx/Smoke", """{ "name": "Smoke" }""");
        var loader = Loader(watch: true);
        var level = await loader.LoadTemplateAsync("Map/Level_1");
        var smoke = await loader.LoadTemplateAsync("Fx/Smoke");

        // Nothing has changed on disk, so the very same instance must come back.
        Assert.Same(level, await loader.LoadTemplateAsync("Map/Level_1"));
        Level("Enemy");
        var edited = await loader.LoadTemplateAsync("Map/Level_1");
        Assert.Equal("Enemy", edited.Tag);

        Water("BigDrop");
        var again = await loader.LoadTemplateAsync("Map/Level_1");
        // The level's own file is unchanged here. It must still be rebuilt, because the cached one
        // holds the node made from the old Water file.
        Assert.NotSame(edited, again);
        Assert.Equal("BigDrop", again.GetComponent<Pointer>()!.target!.Name);
        // An edit elsewhere must not discard templates that do not depend on it.
        Assert.Same(smoke, await loader.LoadTemplateAsync("Fx/Smoke"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public async Task A_broken_edit_is_one_error_line_and_the_fixed_file_loads_again()
    {
        Level("Player");
        Water("Drop");
        var loader = Loader(watch: true);
        await loader.LoadTemplateAsync("Map/Level_1");

        Write("Map/Level_1", """{ "name": "Level_1", "tag": 5 }""");
        // All three loads must throw, so no caller gets a stale level, but the same broken version
        // is logged just once.
        for (int i = 0; i < 3; i++)
            await Assert.ThrowsAsync<ContentException>(() => loader.LoadTemplateAsync("Map/Level_1"));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("content/Map/Level_1.json: field 'tag'", error);

        Level("Enemy");
        Assert.Equal("Enemy", (await loader.LoadTemplateAsync("Map/Level_1")).Tag);
        // Still the one line from the broken edit: the repaired file loads without adding another.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public async Task A_missing_reference_that_appears_later_is_picked_up()
    {
        Level("Player");
        var loader = Loader(watch: true);
        // The failure must not be remembered for good. The level file stays as it is, and the
        // arrival of the missing file alone has to make the next load succeed.
        await Assert.ThrowsAsync<ContentException>(() => loader.LoadTemplateAsync("Map/Level_1"));
        Water("Drop");
        Assert.Equal("Drop", (await loader.LoadTemplateAsync("Map/Level_1")).GetComponent<Pointer>()!.target!.Name);
    }

    [Fact]
    public async Task Without_watching_templates_are_cached_for_the_run()
    {
        Level("Player");
        Water("Drop");
        var loader = Loader(watch: false);
        var level = await loader.LoadTemplateAsync("Map/Level_1");
        Level("Enemy");
        // The edit on disk is ignored, unlike in the same steps with watching on.
        Assert.Same(level, await loader.LoadTemplateAsync("Map/Level_1"));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
