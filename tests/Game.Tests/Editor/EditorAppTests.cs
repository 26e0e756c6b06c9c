/*
 * Runs the whole editor application without a window and checks that gestures and placements reach
 * both the level document and the scene built from it. Session opens a level and feeds the
 * pointer, converting world points to screen pixels and ticking a frame after each event. The
 * tests read App.Editor for the document and App.Preview for the built nodes. A placement made
 * straight through App.Editor is followed by a Tick before the preview or the view outline is
 * read.
 */
using System.Numerics;
using brevik.Corvalune.Editor;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Editor;

/// <summary>The editor driven as the window drives it: pointer events in screen pixels, one frame at a time.</summary>
public class EditorAppTests
{
    sealed class Session : IDisposable
    {
        public readonly CapturingLogSink Log = new();
        public readonly EditorApp App;

        /// <summary>
        /// The sink is attached before the application is made, so errors logged while the level
        /// opens are caught too. Runtime and camera get the same pixel size, because Screen
        /// projects through the camera and the result is handed to the pointer as screen pixels.
        /// </summary>
        public Session(int level = 1)
        {
            var log = new Log();
            log.AddSink(Log);
            App = new EditorApp(ContentLocator.Find(), log, level);
            App.Runtime.ScreenSize = new Vector2(1280, 900);
            App.Camera.PixelSize = App.Runtime.ScreenSize;
            App.Tick(0f);
        }

        PointerInput Pointer => (PointerInput)App.Runtime.Input;

        Vector2 Screen(Vector2 world) => App.Camera.WorldToScreenPoint(new Vector3(world, 0));

        /// <summary>
        /// Presses at the first point, moves through the others and releases at the last. A path
        /// with one point is therefore a click. The path must not be empty. One more frame runs
        /// after the release before the caller looks at the result.
        /// </summary>
        public void Drag(params Vector2[] path)
        {
            Pointer.PointerDown(Screen(path[0]));
            App.Tick(1 / 60f);
            foreach (var p in path.Skip(1))
            {
                Pointer.PointerMove(Screen(p));
                App.Tick(1 / 60f);
            }
            Pointer.PointerUp(Screen(path[^1]));
            App.Tick(1 / 60f);
            App.Tick(1 / 60f);
        }

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void DraggingAnObjectMovesItAndABrushStrokePaints()
    {
        using var s = new Session();
        var water = LevelNodes.All(s.App.Editor.Root).First(n => LevelNodes.Name(n.Node) == "Water").Path;
        s.Drag(new Vector2(0, 4.7f), new Vector2(0.5f, 5), new Vector2(1, 5.2f));
        Assert.Equal(water, s.App.Editor.Selection);
        Assert.Equal(new Vector2(1, 5.2f), LevelNodes.WorldPosition(s.App.Editor.Root, water), new Vector2Comparer(0.01f));
        // The preview's node must have followed the document, not just the stored position.
        Assert.Equal(new Vector3(1, 5.2f, 0), s.App.Preview.At(water)!.Position, new Vector3Comparer(0.01f));

        double before = TerrainOutlines.Area(s.App.Editor.Outlines(TerrainMaterial.Sand));
        s.App.Tool = EditorTool.Brush;
        s.App.Erasing = true;
        // The stroke is 4 units long and must remove more than 4 square units, which sets a lower
        // limit without fixing the brush's size. Though it spans several frames, a single Undo has
        // to bring the whole area back.
        s.Drag(new Vector2(-3, 0), new Vector2(-1, 0), new Vector2(1, 0));
        Assert.True(TerrainOutlines.Area(s.App.Editor.Outlines(TerrainMaterial.Sand)) < before - 4);
        Assert.True(s.App.Editor.Undo());
        Assert.Equal(before, TerrainOutlines.Area(s.App.Editor.Outlines(TerrainMaterial.Sand)), 3);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void TheViewOutlineIsTheLevelsAuthoringCameraWhenItHasOne()
    {
        using var s = new Session();
        // Without an authoring camera the outline is 11.25 by 20 around the origin, starting at
        // the lower left corner and going up first. The checks below rely on this order.
        Assert.Equal([new(-5.625f, -10), new(-5.625f, 10), new(5.625f, 10), new(5.625f, -10)], s.App.ViewOutline());
        var camera = s.App.Palette.Single(p => p.Name == "AuthoringCamera");
        Assert.True(s.App.Editor.Place(camera, new Vector2(1, 2)));
        s.App.Tick(0f);
        var outline = s.App.ViewOutline();
        // Corners 0 and 2 are opposite, so their mean is the centre. Corners 0 and 1 share a
        // vertical side, whose length is the view's height.
        Assert.Equal(new Vector2(1, 2), (outline[0] + outline[2]) / 2, new Vector2Comparer(0.01f));
        Assert.Equal(20f, MathF.Abs(outline[1].Y - outline[0].Y), 2);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void APolygonClosedOnItsFirstCornerPaintsRock()
    {
        using var s = new Session();
        s.App.Tool = EditorTool.Polygon;
        s.App.Material = TerrainMaterial.Rock;
        s.App.Grid = true;
        double before = TerrainOutlines.Area(s.App.Editor.Outlines(TerrainMaterial.Rock));
        // Each corner is a click. The fifth, (-1.9, -8), snaps to (-2, -8), the same grid point as
        // the first, and that closes the polygon. The empty point list at the end confirms it.
        foreach (var corner in new Vector2[] { new(-2.1f, -8.1f), new(2, -7.9f), new(2.1f, -7), new(-2, -7), new(-1.9f, -8) }) s.Drag(corner);
        // The grid snapped the corners: a 4 × 1 rectangle.
        Assert.Equal(before + 4, TerrainOutlines.Area(s.App.Editor.Outlines(TerrainMaterial.Rock)), 2);
        Assert.Empty(s.App.PolygonPoints);
    }

    [Fact]
    public void ALevelWithEveryKindOfObjectOpensWithoutErrors()
    {
        using var s = new Session(10);
        // Every entry goes to the same spot, so the level must also build with its objects on top
        // of each other. The editor's status becomes the failure message if one is refused.
        foreach (var entry in s.App.Palette) Assert.True(s.App.Editor.Place(entry, new Vector2(0, 0)), s.App.Editor.Status);
        s.App.Tick(0f);
        Assert.Null(s.App.Preview.Problem);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void APlacedOpeningIsCutInThePicture()
    {
        using var s = new Session();
        // Looks the terrain up again on each call, so the answer comes from the root the preview
        // has at that moment and not from one held since before the placement.
        Corvalune.Engine.Terrain.DestructibleTerrain Sand() => s.App.Preview.Root!.GetComponentInChildren<Corvalune.Engine.Terrain.DestructibleTerrain>()!;
        Assert.True(Sand().ContainsPoint(new Vector2(1, 1)));
        Assert.True(s.App.Editor.Place(s.App.Palette.Single(p => p.Name == "SquareOpening"), new Vector2(1, 1)));
        s.App.Tick(0f);
        Assert.False(Sand().ContainsPoint(new Vector2(1, 1)));
        // Sand two units to the side must remain, so the opening cuts only its own surroundings.
        Assert.True(Sand().ContainsPoint(new Vector2(3, 1)));
        Assert.Empty(s.Log.Errors);
    }

    /// <summary>
    /// Equality within a tolerance gives no usable hash, since two close points could hash
    /// differently. The constant 0 keeps equal points on equal hashes. Vector3Comparer does the
    /// same.
    /// </summary>
    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
