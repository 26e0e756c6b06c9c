/*
 * Paints the editing aids as raylib lines, circles and text over a level that has already been
 * drawn. Draw turns world positions into pixels through the camera and world lengths into pixels
 * through one scale factor, then works from back to front: grid, view outline, rock outlines,
 * object marks, brush and polygon. Shapes and Loop receive pixel values and never see the camera.
 * Nothing is kept between calls, so Draw has to run again each frame, between BeginDrawing and
 * EndDrawing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using brevik.Corvalune.Editor;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Terrain;
using Raylib_cs;

namespace Corvalune.Desktop.Editor;

/// <summary>
/// What the editor draws over the level: the player's view, the grid, a mark on every object (the
/// fish spawn as a fish-sized ring), the shapes objects describe by their fields (a cutter's
/// diameter, a pool's size), the selection, the brush and the polygon being drawn.
/// </summary>
public static class EditMarks
{
    static readonly Raylib_cs.Color View = new(255, 214, 64, 255);
    static readonly Raylib_cs.Color GridLine = new(255, 255, 255, 22);
    static readonly Raylib_cs.Color Mark = new(120, 220, 255, 220);
    static readonly Raylib_cs.Color Selected = new(255, 120, 60, 255);
    static readonly Raylib_cs.Color Brush = new(255, 255, 255, 200);
    static readonly Raylib_cs.Color Rock = new(180, 180, 200, 255);

    public static void Draw(EditorApp app, Camera camera)
    {
        Vector2 S(Vector2 w) => camera.WorldToScreenPoint(new Vector3(w, 0));
        // orthographicSize is half the visible height, so a view 900 pixels high with size 10
        // gives 900 / 20 = 45 pixels per world unit.
        float ppu = camera.PixelHeight / (camera.orthographicSize * 2f);

        if (app.Grid)
        {
            // Screen y runs down and world y runs up, so the bottom-left pixel gives the smallest
            // world corner and the top-right pixel the largest.
            var lo = camera.ScreenToWorldPoint(new Vector3(0, camera.PixelHeight, 0));
            var hi = camera.ScreenToWorldPoint(new Vector3(camera.PixelWidth, 0, 0));
            // Starting on a multiple of the step at or below the edge keeps the lines fixed to the
            // world while the view pans. With a step of 0.5 and an edge at -1.3, the first line is
            // at -1.5.
            for (float x = MathF.Floor(lo.X / EditorApp.GridStep) * EditorApp.GridStep; x <= hi.X; x += EditorApp.GridStep)
                Raylib.DrawLineV(S(new(x, lo.Y)), S(new(x, hi.Y)), GridLine);
            for (float y = MathF.Floor(lo.Y / EditorApp.GridStep) * EditorApp.GridStep; y <= hi.Y; y += EditorApp.GridStep)
                Raylib.DrawLineV(S(new(lo.X, y)), S(new(hi.X, y)), GridLine);
        }

        var view = app.ViewOutline().Select(S).ToList();
        Loop(view, View, 2f);
        // Min throws on an empty list, so the view outline must have at least one point.
        Raylib.DrawText("player's view", (int)view.Min(p => p.X) + 4, (int)view.Min(p => p.Y) - 16, 14, View);

        foreach (var outline in app.Editor.Outlines(TerrainMaterial.Rock))
            Loop(outline.Select(p => S(TerrainMath.ToVector(p))).ToList(), Rock, 1f);

        var root = app.Editor.Root;
        var spawnPath = LevelNodes.FishSpawn(root);
        foreach (var (path, node) in LevelNodes.All(root))
        {
            if (!EditorApp.IsObject(path, node)) continue;
            bool selected = app.Editor.Selection is { } sel && sel.SequenceEqual(path);
            var colour = selected ? Selected : Mark;
            // The selected object is marked where its live preview node stands, if it has one;
            // otherwise the position comes from the level's JSON.
            var world = selected && app.Preview.At(path) is { } live ? new Vector2(live.Position.X, live.Position.Y) : LevelNodes.WorldPosition(root, path);
            var at = S(world);
            bool spawn = path.SequenceEqual(spawnPath);
            if (spawn)
            {
                // The ring's centre is one world unit above the spawn point; the offset is
                // negative because screen y runs down.
                Raylib.DrawCircleLinesV(at + new Vector2(0, -ppu), 0.6f * ppu, colour);
                Raylib.DrawText("fish", (int)at.X - 12, (int)(at.Y - ppu) - 6, 14, colour);
            }
            Raylib.DrawCircleV(at, selected ? 6 : 4, colour);
            Shapes(node, at, ppu, LevelNodes.LocalRotation(node), colour);
            if (selected || spawn) Raylib.DrawText(LevelNodes.Name(node), (int)at.X + 8, (int)at.Y - 7, 14, colour);
        }

        var pointer = S(app.Snap(app.PointerWorld));
        if (app.Tool == EditorTool.Brush) Raylib.DrawCircleLinesV(pointer, app.BrushRadius * ppu, Brush);
        // A segment is twice the brush radius wide, so it covers the width of the brush ring. A
        // stroke of one point draws nothing here.
        for (int i = 1; i < app.Stroke.Count; i++) Raylib.DrawLineEx(S(app.Stroke[i - 1]), S(app.Stroke[i]), app.BrushRadius * 2 * ppu, new Raylib_cs.Color(255, 255, 255, 60));
        if (app.PolygonPoints.Count > 0)
        {
            // The pointer is added as the last point, so a single placed point already shows a
            // line to the pointer. The edge back to the first point is not drawn.
            var pts = app.PolygonPoints.Select(S).Append(pointer).ToList();
            for (int i = 1; i < pts.Count; i++) Raylib.DrawLineEx(pts[i - 1], pts[i], 2f, Brush);
            Raylib.DrawCircleLinesV(pts[0], 0.3f * ppu, Brush);
        }
    }

    /// <summary>Shapes read from fields any component may have: a diameter is a round (or n-sided) cut, a prefill size a pool.</summary>
    static void Shapes(JsonObject node, Vector2 at, float ppu, float rotation, Raylib_cs.Color colour)
    {
        foreach (var c in LevelNodes.Components(node).OfType<JsonObject>())
        {
            if (c["diameter"] != null)
            {
                float r = LevelNodes.Float(c["diameter"]) * 0.5f * ppu;
                // Fewer than three sides would enclose no area, so the count is raised to 3; a cut
                // without a segmentCount is drawn with 10 sides.
                int sides = c["segmentCount"] != null ? Math.Max(3, (int)LevelNodes.Float(c["segmentCount"])) : 10;
                float angle = LevelNodes.Float(c["mAngle"]) + rotation;
                var pts = Enumerable.Range(0, sides).Select(i =>
                {
                    // Four sides at angle 0 give -45, -135, -225 and -315 degrees, the corners of
                    // an upright square. The diameter is that of the circle through the corners,
                    // and the minus before Sin turns world-up angles into screen-down pixels.
                    float a = (-360f / sides * i - 45f + angle) * MathF.PI / 180f;
                    return at + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * r;
                }).ToList();
                Loop(pts, colour, 2f);
            }
            if (c["prefillSize"] is JsonArray size && size.Count >= 2)
            {
                var half = new Vector2(LevelNodes.Float(size[0]), LevelNodes.Float(size[1])) * 0.5f * ppu;
                Raylib.DrawRectangleLinesEx(new Rectangle(at - half, half * 2), 1.5f, colour);
                Raylib.DrawText(c["prefillCount"]?.ToJsonString() ?? "", (int)(at.X - half.X) + 3, (int)(at.Y - half.Y) + 3, 14, colour);
            }
        }
    }

    static void Loop(List<Vector2> pts, Raylib_cs.Color colour, float thick)
    {
        // The modulo joins the last point to the first; an empty list draws nothing.
        for (int i = 0; i < pts.Count; i++) Raylib.DrawLineEx(pts[i], pts[(i + 1) % pts.Count], thick, colour);
    }
}
