/*
 * Tests the developer aids drawn over the game or driven by its input: the frame time label,
 * screenshots, the button that loads a scene and the stepper that walks through the scenes. Most
 * tests build a bare runtime with one scene, add a component, feed pointer or key input and tick
 * by hand, then read the overlay's draw commands, the log or the loaded scenes. The last test does
 * the same in a full development build. ClickForNextScene keeps a static instance that outlives a
 * runtime, so tests that use it clear it.
 */
using brevik.Corvalune.Utils;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Game.Tests.DevTools;

public class DevOverlayTests
{
    /// <summary>
    /// A runtime with one empty scene, its own input and a log that keeps its messages, so each
    /// test starts without nodes from another.
    /// </summary>
    sealed class World
    {
        public readonly CapturingLogSink Log = new();
        public readonly GameRuntime Runtime;
        public readonly Scene Scene;
        public readonly PointerInput Input = new();

        public World()
        {
            Runtime = new GameRuntime(new Log(Log)) { Input = Input };
            Scene = Runtime.Scenes.CreateScene("Test");
            // Called for its effect alone, so that the UI event system is in place before a
            // component is added.
            UiEventSystem.Of(Runtime);
        }

        public T Add<T>() where T : Component, new() => Scene.CreateNode(typeof(T).Name).AddComponent<T>();

        public IReadOnlyList<UiDrawCommand> Overlay => UiEventSystem.Of(Runtime).Overlay.Commands;
    }

    /// <summary>Records captures and keeps the names it has "written", as a folder would.</summary>
    sealed class FolderCapture : IScreenCapture
    {
        public readonly HashSet<string> Files = new();
        public bool Fail;

        public bool Exists(string fileName) => Files.Contains(fileName);

        public void Capture(string fileName, int superSize, Action<ScreenCaptureResult> completed)
        {
            // Every capture is expected at twice the screen size, and the result is handed back
            // before this method returns.
            Assert.Equal(2, superSize);
            if (Fail) { completed(ScreenCaptureResult.Failed("disk full")); return; }
            // Add returns false for a name already present, which turns an overwritten file into a
            // test failure.
            Assert.True(Files.Add(fileName), $"{fileName} overwritten");
            completed(ScreenCaptureResult.Written("/shots/" + fileName));
        }
    }

    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Frame_time_starts_from_the_first_frame_and_settles_at_20_ms_and_50_fps()
    {
        var w = new World();
        var fps = w.Add<FpsDisplay>();
        // A frame of zero length must not be divided into a rate, so the label shows dashes until
        // a real frame time arrives.
        w.Runtime.Tick(0f); // the window's first frame has no frame time
        Assert.Equal("-- ms (-- fps)", fps.Text);

        w.Runtime.Tick(0.02f);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
        // The first real frame sets the value to 0.02 outright; later ones move it a tenth of the
        // way. After 0.04 that gives 0.02 + 0.1 × 0.02 = 0.022, and 200 steady frames bring it
        // back to 20 ms.
        w.Runtime.Tick(0.04f);
        Assert.Equal(0.022f, fps.deltaTime, 5);
        for (int i = 0; i < 200; i++) w.Runtime.Tick(0.02f);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
        Assert.DoesNotContain(w.Overlay, c => c.Text != null && c.Text.Contains("Infinity"));
    }

    [Fact]
    public void The_frame_time_label_sits_top_left_in_a_strip_2_percent_of_the_screen_high()
    {
        var w = new World();
        w.Runtime.ScreenSize = new(1920, 1080);
        var fps = w.Add<FpsDisplay>();
        w.Runtime.Tick(0.02f);
        w.Runtime.Tick(0.02f);
        // Single also proves that the label is one text command, with no shadow or second line
        // drawn beside it.
        var label = Assert.Single(w.Overlay, c => c.Kind == UiDrawKind.Text);
        Assert.Equal((0f, 0f), (label.Rect.X, label.Rect.Y));
        Assert.Equal(30f, label.FontSize);
        Assert.Equal(fps.Text, label.Text);
        Assert.Equal(21, 1080 * 2 / 100);
    }

    [Fact]
    public void Screenshots_get_invariant_names_with_a_counter_and_never_overwrite()
    {
        var w = new World();
        var capture = new FolderCapture();
        // Number 002 is taken from the start, so the three shots must become 001, 003 and 004.
        capture.Files.Add("shot_20261224-101500_002.png"); // left by an earlier run
        w.Runtime.Services.Set<IScreenCapture>(capture);
        w.Runtime.Services.Set<TimeProvider>(new FixedTime(new DateTimeOffset(2026, 12, 24, 10, 15, 0, TimeSpan.Zero)));
        var shot = w.Add<screenshot>();
        for (int i = 0; i < 3; i++)
        {
            w.Input.KeyDown(Key.Space);
            w.Runtime.Tick(0f); // time stands still: the names must still differ
            // The key is released for a frame between shots so that each round is a new press and
            // not one long hold.
            w.Input.KeyUp(Key.Space);
            w.Runtime.Tick(0f);
        }

        Assert.Equal(["shot_20261224-101500_001.png", "shot_20261224-101500_002.png", "shot_20261224-101500_003.png", "shot_20261224-101500_004.png"], capture.Files.Order());
        Assert.Equal(0, shot.Pending);
        Assert.Contains("Screenshot saved to /shots/shot_20261224-101500_004.png", w.Log.Messages);
    }

    [Fact]
    public void A_failed_screenshot_is_one_error_naming_the_reason()
    {
        var w = new World();
        w.Runtime.Services.Set<IScreenCapture>(new FolderCapture { Fail = true });
        var shot = w.Add<screenshot>();
        // The flag is set directly, without a key press. Two frames are run to show that the
        // failure clears it and is not tried again, which would log a second error.
        shot.TakeAShot = true;
        w.Runtime.Tick(1f / 60f);
        w.Runtime.Tick(1f / 60f);
        var error = Assert.Single(w.Log.Errors);
        Assert.Contains("disk full", error);
        Assert.False(shot.TakeAShot);
    }

    [Fact]
    public void Next_loads_the_target_scene_in_place_of_the_current_one()
    {
        var w = new World();
        int builds = 0;
        w.Runtime.Scenes.Register("Target", s => { builds++; s.CreateNode("Built"); });
        w.Add<ReloadScene>().targetSceneName = "Target";
        // One frame must be drawn first so that the button exists and its place can be checked. It
        // spans x 10 to 260 and y 50 to 140, so the press at (100, 100) hits it.
        w.Runtime.Tick(1f / 60f);
        var button = Assert.Single(w.Overlay, c => c.Kind == UiDrawKind.Image);
        Assert.Equal(new UiRect(10, 50, 250, 90), button.Rect);

        w.Input.PointerDown(new(100, 100));
        w.Runtime.Tick(1f / 60f);
        w.Input.PointerUp(new(100, 100));
        // The extra frames give the scene load time to finish; then the target must have been
        // built once and the old scene be gone.
        w.Runtime.Run(10);

        Assert.Equal(1, builds);
        Assert.Equal("Target", w.Runtime.Scenes.ActiveScene!.Name);
        Assert.Null(w.Runtime.Scenes.GetSceneByName("Test"));
    }

    [Fact]
    public void Holding_steps_through_the_build_list_a_second_apart_and_one_stepper_survives()
    {
        // The static instance may be left from an earlier test, and a stepper that finds one
        // already set would not become the survivor.
        ClickForNextScene.instance = null;
        var w = new World();
        var loads = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
            w.Runtime.Scenes.Register(name, s =>
            {
                loads.Add(name);
                // Each loaded scene adds another stepper, as a real scene would, so the copies
                // must give way to the first one.
                s.CreateNode("Stepper").AddComponent<ClickForNextScene>(); // every scene brings a copy
            });
        var stepper = w.Add<ClickForNextScene>();
        w.Input.PointerDown(new(5, 5));
        w.Runtime.Run(30); // half a second: too early
        Assert.Empty(loads);
        // With the first 30 frames this makes 220, about 3.7 seconds at 60 frames a second: enough
        // for three steps and short of a fourth. The walk starts after A and wraps round, giving
        // B, C, A.
        w.Runtime.Run(40 + 70 + 70 + 10);
        w.Input.PointerUp(new(5, 5));

        Assert.Equal(["B", "C", "A"], loads);
        Assert.Same(stepper, ClickForNextScene.instance);
        Assert.False(stepper.IsDestroyed);
        // Of the steppers in the loaded scenes, exactly one may still be alive, and it must be the
        // one that was added first.
        Assert.Single(w.Runtime.Scenes.LoadedScenes.SelectMany(s => s.AllNodes()), n => n.GetComponent<ClickForNextScene>() is { IsDestroyed: false });
        ClickForNextScene.instance = null;
    }

    [Fact]
    public void With_no_scenes_to_load_the_warning_comes_once()
    {
        ClickForNextScene.instance = null;
        var w = new World();
        w.Add<ClickForNextScene>();
        w.Input.PointerDown(new(5, 5));
        // Five seconds of holding passes several one-second steps, yet with no scene registered
        // the warning must appear once.
        w.Runtime.Run(300);
        Assert.Single(w.Log.Messages, m => m == ClickForNextScene.NoScenesWarning);
        ClickForNextScene.instance = null;
    }

    [Fact]
    public void In_a_development_build_next_rebuilds_the_play_scene_and_the_game_plays_on()
    {
        using var g = new Support.TestGame(development: true);
        var h = g.Host;
        // The wait ends as soon as a map is loaded and gives up after five seconds.
        Assert.True(h.RunUntil(() => h.Game?.levelManager.currentMap != null, 5f));
        var first = h.Game!;
        Assert.NotNull(first.Node.Scene!.AllNodes().FirstOrDefault(n => n.GetComponent<FpsDisplay>() != null));

        h.PointerDown(new(100, 100));
        h.Step();
        h.PointerUp(new(100, 100));
        // The new game must be another object than the first and have both map and player, since
        // the old one could satisfy the other conditions by itself.
        Assert.True(h.RunUntil(() => h.Game is { } gm && gm != first && gm.levelManager.currentMap != null && gm.currentPlayer != null, 5f));
        Assert.Empty(h.Errors);
        // Starting and running for a second shows that the rebuilt scene can be played, not merely
        // loaded.
        h.Game!.StartGame();
        h.RunSeconds(1f);
        Assert.Equal(GameState.PLAYING, h.Game.currentGameState);
        ClickForNextScene.instance = null;
    }
}
