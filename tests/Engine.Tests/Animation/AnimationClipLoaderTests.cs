/*
 * Checks how animation clips and controllers are read from JSON. LoadFolder takes clips from a
 * folder and controllers from its subfolder, links states to clips by name, and turns a bad file
 * into one logged error while the rest still load. ParseClip and ParseController work on a single
 * text and throw a ContentException instead.
 */
using Corvalune.Engine.Animation;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;

namespace Corvalune.Engine.Tests.Animation;

public sealed class AnimationClipLoaderTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "corvalune-anim-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each its own folder. Creating
    /// the controller subfolder creates its parent as well, and Write needs both to exist.
    /// </summary>
    public AnimationClipLoaderTests() => Directory.CreateDirectory(Path.Combine(_folder, AnimationClipLoader.ControllerFolder));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    void Write(string relative, string json) => File.WriteAllText(Path.Combine(_folder, relative), json);

    [Fact]
    public void A_folder_loads_clips_and_controllers_and_a_bad_file_is_one_error_while_the_rest_load()
    {
        // The tracks cover three forms of value: a plain number, a hex colour with alpha and an
        // array of two numbers. The loop field is left out and must read as false.
        Write("FadeIn.json", """
            { "length": 0.5, // comments are fine
              "tracks": [ { "property": "alpha", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1 } ] },
                          { "path": "Icon", "property": "color", "keys": [ { "time": 0, "value": "#FF000080" } ] },
                          { "property": "localScale", "keys": [ { "time": 0, "value": [2, 3] } ] } ],
              "events": [ { "time": 0.5, "function": "OnAnimationDone" } ] }
            """);
        // This is well-formed JSON, so it is the unknown property name that must be rejected.
        Write("Broken.json", """{ "length": 1, "tracks": [ { "property": "wobble", "keys": [] } ] }""");
        // The state In names its clip by file name without the extension. Idle has no clip, which
        // is allowed.
        Write("controllers/Fading.json", """
            { "defaultState": "Idle",
              "states": [ { "name": "Idle" }, { "name": "In", "clip": "FadeIn" } ],
              "transitions": [ { "from": "*", "to": "In", "trigger": "FadingIn" }, { "from": "In", "to": "Idle", "exitTime": 1 } ] }
            """);
        var sink = new CapturingLogSink();
        var library = AnimationClipLoader.LoadFolder(_folder, new Log(sink));

        var clip = library.FindClip("FadeIn")!;
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.Loop);
        // Hex 80 is 128, and 128 / 255 is about 0.502, which equals 0.5 at two decimals.
        Assert.Equal(0.5f, clip.Tracks[1].Keys[0].Value.W, 2);
        // The scale was given as [2, 3]; the missing z must be filled with 1, not 0.
        Assert.Equal(1f, clip.Tracks[2].Keys[0].Value.Z);
        Assert.Equal("OnAnimationDone", clip.Events.Single().Function);
        var controller = library.FindController("Fading")!;
        Assert.Equal("Idle", controller.DefaultState.Name);
        // The state must hold the library's own clip object, not an equal copy.
        Assert.Same(clip, controller.GetState("In")!.Clip);
        Assert.True(controller.UsesTrigger("FadingIn"));

        Assert.Null(library.FindClip("Broken"));
        var error = Assert.Single(sink.Errors);
        Assert.Contains("Broken.json", error);
        // The field is a path with indexes from zero, here the first track.
        Assert.Contains("tracks[0].property", error);
    }

    /// <summary>
    /// The expected field points at the innermost value at fault. In the second row the event at
    /// time 2 lies past the length of 1; in the third, localPosition gets a single number.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [] }""", "length")]
    [InlineData("""{ "length": 1, "events": [ { "time": 2, "function": "F" } ] }""", "events[0].time")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "localPosition", "keys": [ { "time": 0, "value": [1] } ] } ] }""", "tracks[0].keys[0].value")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "active", "keys": [ { "time": 0, "value": 3 } ] } ] }""", "tracks[0].keys[0].value")]
    [InlineData("""{ "length": 1, "loop": "yes" }""", "loop")]
    [InlineData("""{ "length": 1 """, "")]
    public void A_bad_clip_names_the_field(string json, string field)
    {
        var ex = Assert.Throws<ContentException>(() => AnimationClipLoader.ParseClip("c", json, "c.json"));
        Assert.Equal("c.json", ex.File);
        Assert.Equal(field, ex.Field);
    }

    /// <summary>
    /// The rows cover an unknown clip, a transition to an undeclared state, a transition from *
    /// without a trigger, and a default that names no state.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "clip": "Missing" } ] }""", "no animation clip named 'Missing'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "trigger": "t" } ] }""", "'B', which is not a state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A" } ] }""", "needs a trigger")]
    [InlineData("""{ "defaultState": "Z", "states": [ { "name": "A" } ] }""", "default state 'Z'")]
    public void A_bad_controller_says_what_is_wrong(string json, string problem)
    {
        // The library is empty, so the clip named in the first row cannot be found; the other rows
        // name no clip and fail on their own structure.
        var ex = Assert.Throws<ContentException>(() => AnimationClipLoader.ParseController("k", json, "k.json", new AnimationLibrary()));
        Assert.Contains(problem, ex.Message);
    }
}
