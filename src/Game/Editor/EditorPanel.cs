/*
 * Draws the editor's side panels afresh on each GUI pass and applies clicks at once to the
 * EditorApp and its LevelEditor. OnGUI chooses between the test play texts and the editing panels;
 * in editing, TypeIntoField runs after both panels are drawn. The layout is a running y passed by
 * reference: Text, Toggle and Field draw at it and move it down, so the order of calls is the
 * order on screen. Only the open field and its typed text live here between passes; the rest is
 * read from the app each time.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Engine.Input;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The editor's panels on the immediate overlay: tools and palette on the left, the selected
/// object's fields on the right, shortcuts and the status line at the bottom. A field is edited by
/// clicking it, typing, Enter (Esc cancels); what is typed is read as JSON, else as text.
/// </summary>
public sealed class EditorPanel : Component, IOnGui
{
    const float Row = 24f;
    const float Small = 20f;
    const float Gap = 4f;
    const float Font = 15f;

    static readonly Color Panel = new(0.07f, 0.08f, 0.1f, 0.92f);
    static readonly Color On = new(0.2f, 0.45f, 0.75f, 0.95f);
    static readonly Color Off = new(0.18f, 0.19f, 0.24f, 0.95f);
    static readonly Color Heading = new(1f, 0.85f, 0.35f);
    static readonly Color Dim = new(0.6f, 0.62f, 0.68f);

    public EditorApp? App { get; set; }

    /// <summary>The field being typed: an empty type is a node field, else the component type and which one of that type.</summary>
    (int[] Path, string Type, int Occurrence, string Key)? _editing;
    /// <summary>
    /// Holds the raw characters of the open field. The document is not touched until Enter, so
    /// half-typed JSON never reaches the level or its preview.
    /// </summary>
    string _text = "";

    /// <summary>While a field is being typed, keys belong to it, not to the shortcuts.</summary>
    public bool Typing => _editing != null;

    GuiStyle Style(Color background, TextAnchor anchor = TextAnchor.MiddleLeft, Color? text = null) => new()
    {
        background = background,
        alignment = anchor,
        fontSize = Font,
        textColor = text ?? Color.White,
    };

    public void OnGUI(IImmediateGui gui)
    {
        // EditorApp adds this component to its node first and assigns App afterwards, so a pass
        // without App has nothing to draw.
        if (App == null) return;
        var size = gui.ScreenSize;
        // Panel backgrounds are buttons so a press on a panel never reaches the level.
        gui.Button(new UiRect(0, 0, App.LeftPanel, size.Y), "", Style(Panel));
        gui.Button(new UiRect(size.X - App.RightPanel, 0, App.RightPanel, size.Y), "", Style(Panel));
        if (App.Play != null) PlayPanel(gui, size);
        else
        {
            LeftPanel(gui, size);
            RightPanel(gui, size);
            // Runs after RightPanel so that a click which opens a field takes effect first. Keys
            // read here show up in the field on the next pass. During a test play this is not
            // called, so an open field keeps its text.
            TypeIntoField();
        }
    }

    void PlayPanel(IImmediateGui gui, System.Numerics.Vector2 size)
    {
        var play = App!.Play!;
        float y = 10;
        Text(gui, 10, ref y, App.LeftPanel - 20, $"Test play: level {App.LevelId}", Heading);
        // Any phase other than the three named ones is taken as the end of the play, and only a
        // Won of true reads as a win there.
        Text(gui, 10, ref y, App.LeftPanel - 20, play.Phase switch
        {
            PlayPhase.Loading => "Loading...",
            PlayPhase.Settling => "Pools settling...",
            PlayPhase.Playing => $"Dig! {play.PlayTime:F1} s",
            _ => play.Won == true ? "Won" : "Lost",
        });
        Text(gui, 10, ref y, App.LeftPanel - 20, $"Strokes recorded: {play.Recorder.Strokes.Count}");
        y += Row;
        Text(gui, 10, ref y, App.LeftPanel - 20, "Esc  back to editing");
        Text(gui, 10, ref y, App.LeftPanel - 20, "R    play again");
        float x = size.X - App.RightPanel + 10;
        y = 10;
        Text(gui, x, ref y, App.RightPanel - 20, "Every dig is recorded.", Heading);
        Text(gui, x, ref y, App.RightPanel - 20, "Back in the editor, save it as the level's solution or as its careless dig.");
    }

    void LeftPanel(IImmediateGui gui, System.Numerics.Vector2 size)
    {
        var app = App!;
        float w = app.LeftPanel - 20, x = 10, y = 10;
        Text(gui, x, ref y, w, $"Level {app.LevelId}{(app.Editor.Dirty ? " *" : "")}", Heading);
        Text(gui, x, ref y, w, "Tool");
        // Clicking a tool, even the current one, drops the corners of a polygon that is not closed
        // yet.
        foreach (var tool in Enum.GetValues<EditorTool>())
            if (Toggle(gui, x, ref y, w, tool.ToString(), app.Tool == tool)) { app.Tool = tool; app.CancelPolygon(); }
        y += Gap;
        float half = (w - Gap) / 2;
        // Two half-width buttons share a row by using two cursors that start level: y for the left
        // one, y2 for the right. Both move down by the same amount, so y alone carries on and y2
        // is set back to it before the next pair. With a 250 pixel panel w is 230, half is 113,
        // and the right button starts at 10 + 113 + 4 = 127.
        float y2 = y;
        if (Toggle(gui, x, ref y, half, "Sand", app.Material == TerrainMaterial.Sand)) app.Material = TerrainMaterial.Sand;
        if (Toggle(gui, x + half + Gap, ref y2, half, "Rock", app.Material == TerrainMaterial.Rock)) app.Material = TerrainMaterial.Rock;
        y2 = y;
        if (Toggle(gui, x, ref y, half, "Paint", !app.Erasing)) app.Erasing = false;
        if (Toggle(gui, x + half + Gap, ref y2, half, "Erase", app.Erasing)) app.Erasing = true;
        y2 = y;
        // The radius moves in steps of 0.1 and stays between 0.1 and 4. The other button's label
        // shows the diameter, so a radius of 0.6 reads 1.2.
        if (Toggle(gui, x, ref y, half, $"Brush -", false)) app.BrushRadius = MathF.Max(0.1f, app.BrushRadius - 0.1f);
        if (Toggle(gui, x + half + Gap, ref y2, half, $"+ {app.BrushRadius * 2:F1}", false)) app.BrushRadius = MathF.Min(4f, app.BrushRadius + 0.1f);
        if (Toggle(gui, x, ref y, w, $"Grid {(app.Grid ? "on" : "off")} ({EditorApp.GridStep})", app.Grid)) app.Grid = !app.Grid;
        y += Gap;
        Text(gui, x, ref y, w, "Goal");
        if (Toggle(gui, x, ref y, w, app.Editor.Goal.ToString(), false))
        {
            var goals = Enum.GetValues<LevelTargetType>();
            // Steps through the goals in enum order and wraps from the last to the first. A goal
            // that is not in the list gives index -1, and so moves on to the first.
            app.Editor.SetGoal(goals[(Array.IndexOf(goals, app.Editor.Goal) + 1) % goals.Length]);
        }
        y2 = y;
        // Zero means the level has no water target of its own and the game's applies.
        int water = app.Editor.WaterTarget;
        // Going down from 1 gives 0, which hands the level back to the game's target; at 0 it
        // stays there.
        if (Toggle(gui, x, ref y, half, "Water -", false)) app.Editor.SetWaterTarget(water <= 1 ? 0 : water - 1);
        // The first step up starts from the game's target, not from zero: if that is 50, the level
        // gets 51.
        if (Toggle(gui, x + half + Gap, ref y2, half, water == 0 ? $"+ {app.GameWaterTarget} (game)" : $"+ {water}", false)) app.Editor.SetWaterTarget(water == 0 ? app.GameWaterTarget + 1 : water + 1);
        y += Gap;
        Text(gui, x, ref y, w, "Place");
        string? group = null;
        float column = 0;
        for (int i = 0; i < app.Palette.Count; i++)
        {
            var entry = app.Palette[i];
            // A heading is drawn whenever the group differs from the entry before, so entries of
            // one group must be adjacent in the palette to share a heading.
            if (entry.Group != group)
            {
                // An odd number of entries leaves the right half of the last row empty; y has not
                // moved past that row yet, so it is closed before the heading.
                if (column > 0) y += Small + Gap;
                column = 0;
                group = entry.Group;
                Text(gui, x, ref y, w, group, Dim, Small);
            }
            var rect = new UiRect(x + column * (half + Gap), y, half, Small);
            if (gui.Button(rect, entry.Name, Style(app.Tool == EditorTool.Place && app.PaletteChoice == i ? On : Off, TextAnchor.MiddleCenter)))
            {
                app.Tool = EditorTool.Place;
                app.PaletteChoice = i;
            }
            // Flips between 0 (left) and 1 (right); y moves down only once the right half is
            // filled.
            column = 1 - column;
            if (column == 0) y += Small + 2;
        }
    }

    /// <summary>
    /// Display text only: editing a line here binds no key. The number of lines also sets how high
    /// the status text sits.
    /// </summary>
    static readonly string[] Shortcuts =
    [
        "Ctrl+Z / Ctrl+Y  undo / redo    Ctrl+S  save",
        "Del  delete    Q / E  rotate    G  grid",
        "Enter  close polygon    Esc  deselect",
        "P  test play    Esc  back    R  again",
        "Ctrl+1 / Ctrl+2  save dig as solution / wrong",
        "Wheel  zoom    right drag  pan    F11  fullscreen",
    ];

    void RightPanel(IImmediateGui gui, System.Numerics.Vector2 size)
    {
        var app = App!;
        float w = app.RightPanel - 20, x = size.X - app.RightPanel + 10, y = 10;
        var editor = app.Editor;
        Text(gui, x, ref y, w, "Properties", Heading);
        if (editor.Selection is not { } path || editor.Selected is not { } node)
        {
            Text(gui, x, ref y, w, "Nothing selected.");
        }
        else
        {
            // The last argument is shown dim when the node does not write the key itself. The
            // template row appears only on nodes that have one.
            foreach (var key in new[] { "name", "template", "tag", "position", "rotation", "scale" })
                if (key != "template" || node[key] != null) Field(gui, x, ref y, w, (path, "", 0, key), node[key], key == "position" ? "[0, 0, 0]" : key == "scale" ? "1" : key == "rotation" ? "0" : "none");
            // The rows come from the components as loaded, while the values written in the level
            // come from its JSON. A loaded component with no JSON entry still lists its fields,
            // with the loaded values shown dim. Without a loaded node there are no component rows.
            var loaded = app.Preview.TemplateAt(path);
            var written = LevelNodes.Components(node).OfType<JsonObject>().ToList();
            var seen = new Dictionary<string, int>();
            foreach (var component in loaded?.Components ?? [])
            {
                var type = component.GetType().Name;
                // Components of one type are told apart by their order. For two of the same type,
                // the first gets 0 and the second 1, and Skip(1) then finds the second one written
                // in the JSON. An edit uses the same number to find its component again.
                int occurrence = seen.GetValueOrDefault(type);
                seen[type] = occurrence + 1;
                var json = written.Where(c => LevelEditor.SameType(LevelNodes.TypeOf(c), type)).Skip(occurrence).FirstOrDefault();
                y += Gap;
                Text(gui, x, ref y, w, type, Heading);
                foreach (var field in ComponentFields.Of(component.GetType()))
                {
                    // Leaves only the field loop: in a window 1080 high, fields stop once y passes
                    // 750, but the components that follow still get their headings.
                    if (y > size.Y - 330) break;
                    var authored = json?[field.Name];
                    // A list of lists, such as terrain outlines, is shown as a count and cannot be
                    // typed into here.
                    if (authored is JsonArray a && a.Count > 0 && a[0] is JsonArray) { Text(gui, x, ref y, w, $"{field.Name}: {a.Count} outlines"); continue; }
                    Field(gui, x, ref y, w, (path, type, occurrence, field.Name), authored, ComponentFields.Show(field.GetValue(component)));
                }
            }
            y += Gap;
            float y2 = y, half = (w - Gap) / 2;
            if (Toggle(gui, x, ref y, half, "Rotate 15°", false)) app.RotateSelected(15);
            // Comes after the field rows, so a deletion cannot change the node while this pass is
            // still listing it.
            if (Toggle(gui, x + half + Gap, ref y2, half, "Delete", false)) app.DeleteSelected();
        }
        y += Row;
        Text(gui, x, ref y, w, "Recorded dig", Heading);
        Text(gui, x, ref y, w, app.LastDig.Count == 0 ? "none yet (P to play)" :
            $"{app.LastDig.Count} strokes, {(app.LastResult == true ? "won" : app.LastResult == false ? "lost" : "not finished")}");
        if (app.LastDig.Count > 0)
        {
            if (Toggle(gui, x, ref y, w, "Save as solution (Ctrl+1)", false)) app.SaveDig(winning: true);
            if (Toggle(gui, x, ref y, w, "Save as careless dig (Ctrl+2)", false)) app.SaveDig(winning: false);
        }
        // A problem in building the preview takes the place of the editor's own status.
        var status = app.Preview.Problem != null ? "Level problem: " + app.Preview.Problem : editor.Status;
        // Measured up from the bottom edge, apart from y. Rows are 19 pixels, so the six shortcuts
        // start 124 above the edge and the status 181 above it, which leaves the status three
        // rows.
        float sy = size.Y - (Shortcuts.Length + 3) * (Font + 4) - 10;
        Text(gui, x, ref sy, w, status, new Color(0.8f, 0.9f, 0.8f), Font + 4);
        sy = size.Y - Shortcuts.Length * (Font + 4) - 10;
        foreach (var line in Shortcuts) Text(gui, x, ref sy, w, line, Dim, Font + 4);
    }

    /// <summary>A field's name and value; an authored value is bright, a default one dim. A click starts typing.</summary>
    void Field(IImmediateGui gui, float x, ref float y, float w, (int[] Path, string Type, int Occurrence, string Key) id, JsonNode? authored, string fallback)
    {
        // Paths are arrays, which == would compare by reference, so their contents are compared
        // instead.
        bool editing = _editing is { } e && e.Path.SequenceEqual(id.Path) && e.Type == id.Type && e.Occurrence == id.Occurrence && e.Key == id.Key;
        string shown = editing ? _text + "_" : authored == null ? fallback : Compact(authored);
        gui.Label(new UiRect(x, y, w * 0.42f, Row), id.Key, Style(new Color(0, 0, 0, 0), TextAnchor.MiddleLeft, authored == null ? Dim : null));
        // A click on the field already open is ignored, or it would reset the typed text. A click
        // on another field moves the editing there and drops what was typed without writing it.
        if (gui.Button(new UiRect(x + w * 0.42f, y, w * 0.58f, Row), shown, Style(editing ? On : Off, TextAnchor.MiddleLeft, authored == null && !editing ? Dim : null)) && !editing)
        {
            _editing = id;
            // A field the level does not write starts empty, not with its dim default, so opening
            // it does not turn that default into an authored value.
            _text = authored == null ? "" : Compact(authored);
        }
        y += Row + 2;
    }

    /// <summary>
    /// Strings lose their quotes so they read as they are typed; other values are shown as JSON.
    /// </summary>
    static string Compact(JsonNode value) => value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.ToString() : value.ToJsonString();

    void TypeIntoField()
    {
        if (_editing is not { } e) return;
        var input = Runtime.Input;
        // Typed characters are added before the keys are checked, so text arriving in the same
        // frame as Enter is part of what is written. Escape is tested first and wins over Enter.
        _text += input.TypedText;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) _text = _text[..^1];
        if (input.GetKeyDown(Key.Escape)) _editing = null;
        else if (input.GetKeyDown(Key.Enter))
        {
            // Empty text is passed on as null, not as an empty string.
            JsonNode? value = _text.Length == 0 ? null : Parse(_text);
            if (e.Type.Length == 0) App!.Editor.SetNodeField(e.Path, e.Key, value);
            else App!.Editor.SetField(e.Path, e.Type, e.Occurrence, e.Key, value);
            _editing = null;
        }
    }

    /// <summary>Splits a long line at spaces to fit <paramref name="width"/> pixels, measured with the window's font when there is one.</summary>
    IEnumerable<string> Wrap(string text, float width)
    {
        var measurer = Runtime.Services.TryGet<ITextMeasurer>() ?? MonospaceTextMeasurer.Instance;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            // A single word wider than the panel gets a line of its own, unbroken; the length
            // check keeps an empty line from coming before it. Repeated spaces split into empty
            // words and are joined again, so gaps inside a line survive. Empty text yields no line
            // at all.
            if (line.Length > 0 && measurer.Measure(longer, Font).X > width)
            {
                yield return line;
                longer = word;
            }
            line = longer;
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>Numbers, lists and true/false as typed; anything else is a string.</summary>
    static JsonNode Parse(string text)
    {
        // Typing [1, 2,] gives a list, 1.5 a number, and Hand fails to parse and becomes a string.
        // The word null parses to no node, so it is also kept as a string.
        try { return JsonNode.Parse(text, null, new JsonDocumentOptions { AllowTrailingCommas = true }) ?? JsonValue.Create(text); }
        catch (JsonException) { return JsonValue.Create(text); }
    }

    bool Toggle(IImmediateGui gui, float x, ref float y, float w, string label, bool on)
    {
        // Keeps no state: the flag only picks the colour, and the caller changes its own value
        // when this returns true.
        bool clicked = gui.Button(new UiRect(x, y, w, Row), label, Style(on ? On : Off, TextAnchor.MiddleCenter));
        y += Row + Gap;
        return clicked;
    }

    /// <summary>A label that wraps at spaces to the panel's width, one row per line.</summary>
    void Text(IImmediateGui gui, float x, ref float y, float w, string text, Color? color = null, float height = Row)
    {
        // Moves y once for each wrapped line, so callers must place what follows by y and not by a
        // fixed row count.
        foreach (var line in Wrap(text, w))
        {
            gui.Label(new UiRect(x, y, w, height), line, Style(new Color(0, 0, 0, 0), TextAnchor.UpperLeft, color));
            y += height;
        }
    }
}
