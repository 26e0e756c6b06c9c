using System.Numerics;
using brevik.Corvalune.Editor;
using Corvalune.Engine.Content;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.DevTools;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Editor;

/// <summary>A level made in the editor, played in place with a recorded dig, saved as its solution, and won again by the replay.</summary>
public class RecordedSolutionTests
{
    const int FixtureLevel = 99; // below the id where level numbers fold

    static LevelEditor NewLevel()
    {
        var e = new LevelEditor(EditorApp.NewLevel(ContentLocator.Find(), FixtureLevel));
        // A rock shelf over the fish: the water must come round it.
        Assert.True(e.Paint(TerrainMaterial.Rock, TerrainOutlines.Polygon([new(-1.5f, -6.5f), new(5.2f, -6.5f), new(5.2f, -6f), new(-1.5f, -6f)]), erase: false));
        // Poison in a pocket of the sand to the right: digging below it lets it onto the shelf and down to the fish.
        Assert.True(e.Paint(TerrainMaterial.Sand, TerrainOutlines.Brush([new(3.5f, -3.2f)], 0.9f), erase: true));
        var problems = new List<string>();
        Assert.True(e.Place(Palette.Load(ContentLocator.Find(), problems).Single(p => p.Name == "Poison"), new Vector2(3.5f, -3.2f)));
        Assert.True(e.SetComponentField(e.Selection!, 0, "prefillSize", new System.Text.Json.Nodes.JsonArray(1.2, 1.0)));
        Assert.True(e.SetComponentField(e.Selection!, 0, "prefillCount", System.Text.Json.Nodes.JsonValue.Create(60)));
        return e;
    }

    /// <summary>Plays one drag through the test play's pointer, frame by frame, and runs until the result shows.</summary>
    static TestPlay Play(LevelEditor e, Vector2[] path, float seconds)
    {
        var play = new TestPlay(e.Document.ToText(), FixtureLevel, ContentLocator.Find(), new Log(), new Vector2(1080, 1920));
        var pointer = (PointerInput)play.Runtime.Input;
        for (int i = 0; i < 600 && play.Phase != PlayPhase.Playing; i++) play.Tick(HeadlessHost.FrameSeconds);
        Assert.Equal(PlayPhase.Playing, play.Phase);
        var camera = Camera.Main(play.Runtime)!;
        Vector2 Screen(Vector2 w) => camera.WorldToScreenPoint(new Vector3(w, 0));
        play.Tick(HeadlessHost.FrameSeconds * 12);
        pointer.PointerDown(Screen(path[0]));
        int frames = (int)(seconds / HeadlessHost.FrameSeconds);
        for (int f = 0; f <= frames; f++)
        {
            float u = f / (float)frames * (path.Length - 1);
            int k = Math.Min((int)u, path.Length - 2);
            pointer.PointerMove(Screen(Vector2.Lerp(path[k], path[k + 1], u - k)));
            play.Tick(HeadlessHost.FrameSeconds);
        }
        pointer.PointerUp(Screen(path[^1]));
        for (int i = 0; i < 60 * 25 && play.Phase != PlayPhase.Ended; i++) play.Tick(HeadlessHost.FrameSeconds);
        Assert.Equal(PlayPhase.Ended, play.Phase);
        return play;
    }

    [Fact]
    public void ARecordedWinningDigIsSavedAndTheReplayWinsWithIt()
    {
        var e = NewLevel();
        var folder = Directory.CreateTempSubdirectory("corvalune-solution-").FullName;
        try
        {
            var solution = Path.Combine(folder, $"Level_{FixtureLevel}.solution.json");
            using (var win = Play(e, [new(-3, 3.3f), new(-3, -4.8f), new(-2.2f, -5.2f)], 1.2f))
            {
                Assert.True(win.Won);
                Assert.Single(win.Recorder.Strokes);
                SolutionFile.Write(solution, SolutionFile.Winning, win.Recorder.Strokes);
            }
            using (var lose = Play(e, [new(3.5f, -3.4f), new(3.5f, -5.6f)], 0.4f))
            {
                Assert.False(lose.Won);
                SolutionFile.Write(solution, SolutionFile.Losing, lose.Recorder.Strokes);
            }

            var saved = LevelSolution.Load(solution, solution);
            Assert.Single(saved.Strokes);
            Assert.Single(saved.Wrong);
            Assert.Equal(ReplayOutcome.Lose, Replay(e, saved.Wrong));
            Assert.Equal(ReplayOutcome.Win, Replay(e, saved.Strokes));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The level as the replays play it: the result screen it reaches.</summary>
    static ReplayOutcome Replay(LevelEditor e, IReadOnlyList<LevelSolution.Stroke> strokes)
    {
        using var g = new TestGame();
        var h = g.Host;
        ((JsonTemplateLoader)h.Runtime.Services.Get<IAssetLoader>()).Override($"Map/Level_{FixtureLevel}", e.Document.ToText());
        LevelReplay.Start(h, FixtureLevel);
        LevelSolution.Play(h, strokes);
        return LevelReplay.WaitForResult(h);
    }
}
