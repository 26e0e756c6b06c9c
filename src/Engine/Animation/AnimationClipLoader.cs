/*
 * Turns a folder of JSON files into an AnimationLibrary. LoadFolder reads the clips first and the
 * controllers second, since ParseController looks its clips up in the library being filled. Each
 * file runs through Load, which logs content and read errors so that the loop can go on. The parse
 * methods walk the document with small typed readers (Object, Array, Required, String, Bool,
 * Number), which throw a ContentException carrying the file and the path of the field, such as
 * tracks[2].keys[0].time.
 */
using System.Numerics;
using System.Text.Json;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Animation;

/// <summary>
/// Reads clips (every *.json in a folder, named after the file) and controllers (*.json in its
/// "controllers" subfolder) in the format of docs/animation-format.md. A bad file is one clear error
/// naming the file, the field and the problem; it is left out and the rest still load.
/// </summary>
public static class AnimationClipLoader
{
    /// <summary>
    /// Used both for the directory on disk and as the prefix of controller file names in error
    /// messages.
    /// </summary>
    public const string ControllerFolder = "controllers";

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A missing animation folder is logged and gives an empty library, not an exception; a missing
    /// controllers subfolder is accepted silently.
    /// </summary>
    public static AnimationLibrary LoadFolder(string folder, Log log)
    {
        var library = new AnimationLibrary();
        if (!Directory.Exists(folder))
        {
            log.Error($"Content error: animation folder '{folder}' does not exist");
            return library;
        }
        // GetFiles does not look into subfolders, so controller files are not parsed as clips.
        // Ordinal sorting keeps the load order and the log the same whatever order the file system
        // returns.
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            Load(log, path, () => library.Add(ParseClip(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), Path.GetFileName(path))));
        var controllers = Path.Combine(folder, ControllerFolder);
        if (Directory.Exists(controllers))
            foreach (var path in Directory.GetFiles(controllers, "*.json").Order(StringComparer.Ordinal))
                Load(log, path, () => library.Add(ParseController(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path), $"{ControllerFolder}/{Path.GetFileName(path)}", library)));
        return library;
    }

    /// <summary>
    /// Parsing finishes before library.Add is called, so a file that fails leaves no half-built
    /// entry. Exceptions of other types are not caught here and end the whole load, which is why
    /// the parsers turn format and argument errors into ContentException.
    /// </summary>
    static void Load(Log log, string path, Action load)
    {
        try { load(); }
        catch (ContentException ex) { log.Error($"Content error: {ex.Message}"); }
        catch (IOException ex) { log.Error($"Content error: {Path.GetFileName(path)}: cannot be read ({ex.Message})"); }
    }

    public static AnimationClip ParseClip(string name, string json, string file)
    {
        using var doc = Parse(json, file);
        var root = Object(doc.RootElement, file, "");
        // Read before the events, because ParseEvent checks their times against it.
        float length = Number(Required(root, "length", file, ""), file, "length");
        if (length < 0f) throw new ContentException(file, "length", "must be 0 or more seconds");
        // A missing loop means false, but one that is present must be true or false; a number or
        // string is an error.
        bool loop = root.TryGetProperty("loop", out var l) && Bool(l, file, "loop");
        var tracks = new List<AnimationTrack>();
        if (root.TryGetProperty("tracks", out var ts))
        {
            int i = 0;
            foreach (var t in Array(ts, file, "tracks")) tracks.Add(ParseTrack(t, file, $"tracks[{i++}]"));
        }
        // Events may stand in the file in any order, since the AnimationClip constructor sorts
        // them by time.
        var events = new List<AnimationEvent>();
        if (root.TryGetProperty("events", out var es))
        {
            int i = 0;
            foreach (var e in Array(es, file, "events")) events.Add(ParseEvent(e, length, file, $"events[{i++}]"));
        }
        return new AnimationClip(name, length, loop, tracks, events);
    }

    /// <summary>
    /// The clips argument must already hold each clip the states name; an unknown name rejects the
    /// whole controller, not just that state.
    /// </summary>
    public static AnimatorController ParseController(string name, string json, string file, AnimationLibrary clips)
    {
        using var doc = Parse(json, file);
        var root = Object(doc.RootElement, file, "");
        var states = new List<AnimatorState>();
        int i = 0;
        foreach (var s in Array(Required(root, "states", file, ""), file, "states"))
        {
            var field = $"states[{i++}]";
            Object(s, file, field);
            var stateName = String(Required(s, "name", file, field), file, $"{field}.name");
            // A state may leave out its clip, and then it is built with null.
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c))
            {
                var clipName = String(c, file, $"{field}.clip");
                clip = clips.FindClip(clipName) ?? throw new ContentException(file, $"{field}.clip", $"no animation clip named '{clipName}'");
            }
            float speed = s.TryGetProperty("speed", out var sp) ? Number(sp, file, $"{field}.speed") : 1f;
            states.Add(new AnimatorState(stateName, clip, speed));
        }
        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var trs))
        {
            i = 0;
            foreach (var t in Array(trs, file, "transitions")) transitions.Add(ParseTransition(t, file, $"transitions[{i++}]"));
        }
        // Without a defaultState the first state in file order is used, so reordering the states
        // can change where such a controller starts. An empty states list fails here when no
        // default is given.
        var defaultState = root.TryGetProperty("defaultState", out var d)
            ? String(d, file, "defaultState")
            : states.FirstOrDefault()?.Name ?? throw new ContentException(file, "states", "a controller needs at least one state");
        // State names in defaultState and in the transitions are not matched against the states in
        // this method; whatever the constructor refuses with an ArgumentException is reported as
        // an error of this file.
        try { return new AnimatorController(name, defaultState, states, transitions); }
        catch (ArgumentException ex) { throw new ContentException(file, "", ex.Message); }
    }

    static AnimationTrack ParseTrack(JsonElement t, string file, string field)
    {
        Object(t, file, field);
        var path = t.TryGetProperty("path", out var p) ? String(p, file, $"{field}.path") : "";
        var propName = String(Required(t, "property", file, field), file, $"{field}.property");
        // Resolved before the keys, because the property decides what JSON shape each key's value
        // must have.
        var property = PropertyOf(propName) ?? throw new ContentException(file, $"{field}.property",
            $"'{propName}' is not one of localPosition, localEulerZ, localScale, color, alpha, sprite, active");
        var keys = new List<AnimationKeyframe>();
        int i = 0;
        foreach (var k in Array(Required(t, "keys", file, field), file, $"{field}.keys"))
        {
            var kf = $"{field}.keys[{i++}]";
            Object(k, file, kf);
            float time = Number(Required(k, "time", file, kf), file, $"{kf}.time");
            // The value is required even for sprites, so a key that clears the sprite has to say
            // null explicitly.
            keys.Add(ParseKey(time, Required(k, "value", file, kf), property, file, $"{kf}.value"));
        }
        if (keys.Count == 0) throw new ContentException(file, $"{field}.keys", "a track needs at least one keyframe");
        return new AnimationTrack(path, property, keys);
    }

    /// <summary>
    /// Packs each kind of value into the Vector4 layout that AnimationSampler.Write unpacks, so the
    /// two must change together. A missing z becomes 0 for a position and 1 for a scale: [2, 3] as
    /// a scale gives (2, 3, 1). The last case is Active, stored as 1 or 0.
    /// </summary>
    static AnimationKeyframe ParseKey(float time, JsonElement v, AnimationProperty property, string file, string field) => property switch
    {
        AnimationProperty.LocalPosition => new(time, Vector(v, 0f, file, field)),
        AnimationProperty.LocalScale => new(time, Vector(v, 1f, file, field)),
        AnimationProperty.LocalEulerZ or AnimationProperty.Alpha => new(time, new Vector4(Number(v, file, field), 0f, 0f, 0f)),
        AnimationProperty.Color => new(time, ColorValue(v, file, field)),
        AnimationProperty.Sprite => new(time, Vector4.Zero, v.ValueKind == JsonValueKind.Null ? null : String(v, file, field)),
        _ => new(time, new Vector4(Bool(v, file, field) ? 1f : 0f, 0f, 0f, 0f)),
    };

    static AnimationEvent ParseEvent(JsonElement e, float length, string file, string field)
    {
        Object(e, file, field);
        float time = Number(Required(e, "time", file, field), file, $"{field}.time");
        // Both ends are allowed, so an event may sit exactly at 0 or at the clip's length.
        if (time < 0f || time > length) throw new ContentException(file, $"{field}.time", $"{time} is outside the clip (0 to {length} s)");
        var function = String(Required(e, "function", file, field), file, $"{field}.function");
        var arg = e.TryGetProperty("arg", out var a) ? String(a, file, $"{field}.arg") : null;
        return new AnimationEvent(time, function, arg);
    }

    static AnimatorTransition ParseTransition(JsonElement t, string file, string field)
    {
        Object(t, file, field);
        var from = String(Required(t, "from", file, field), file, $"{field}.from");
        var to = String(Required(t, "to", file, field), file, $"{field}.to");
        var trigger = t.TryGetProperty("trigger", out var tr) ? String(tr, file, $"{field}.trigger") : null;
        // Leaving exitTime out is what gives null; a JSON null written there is an error, as it is
        // for trigger.
        float? exit = t.TryGetProperty("exitTime", out var ex) ? Number(ex, file, $"{field}.exitTime") : null;
        // True unless the file says otherwise.
        bool self = !t.TryGetProperty("canTransitionToSelf", out var s) || Bool(s, file, $"{field}.canTransitionToSelf");
        if (trigger == null && exit == null) throw new ContentException(file, field, "a transition needs a trigger, an exitTime or both");
        // An asterisk in from is passed on as null instead of as a state name.
        return new AnimatorTransition(from == "*" ? null : from, to, trigger, exit, self);
    }

    /// <summary>
    /// Matching is case-sensitive. An unknown name gives null so that ParseTrack can raise the
    /// error with the field's path. A new property needs a case here, in ParseKey and in
    /// AnimationSampler.Write, and its name in ParseTrack's message.
    /// </summary>
    static AnimationProperty? PropertyOf(string name) => name switch
    {
        "localPosition" => AnimationProperty.LocalPosition,
        "localEulerZ" => AnimationProperty.LocalEulerZ,
        "localScale" => AnimationProperty.LocalScale,
        "color" => AnimationProperty.Color,
        "alpha" => AnimationProperty.Alpha,
        "sprite" => AnimationProperty.Sprite,
        "active" => AnimationProperty.Active,
        _ => null,
    };

    /// <summary>
    /// Comments and trailing commas are accepted. The caller must dispose the document, and only
    /// after it has finished reading its elements.
    /// </summary>
    static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new ContentException(file, "", $"is not valid JSON ({ex.Message})"); }
    }

    /// <summary>
    /// Returns the element it checked, so it can wrap an expression or, with the result ignored,
    /// stand alone as a guard.
    /// </summary>
    static JsonElement Object(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new ContentException(file, field, $"expected an object, found {e.ValueKind}");

    static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException(file, field, $"expected an array, found {e.ValueKind}");

    /// <summary>
    /// Call Object on the element first: TryGetProperty throws InvalidOperationException on
    /// anything but an object, and Load does not catch that. At the root the field is empty, so the
    /// path is just the name, without a leading dot.
    /// </summary>
    static JsonElement Required(JsonElement e, string name, string file, string field) =>
        e.TryGetProperty(name, out var v) ? v : throw new ContentException(file, field.Length == 0 ? name : $"{field}.{name}", "is missing");

    static string String(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(file, field, $"expected a string, found {e.ValueKind}");

    static bool Bool(JsonElement e, string file, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ContentException(file, field, $"expected true or false, found {e.ValueKind}"),
    };

    static float Number(JsonElement e, string file, string field)
    {
        // The check is made after narrowing to float: 1e39 fits a double but becomes infinity as a
        // float, and is refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
            throw new ContentException(file, field, $"expected a number, found {e.ValueKind}");
        return (float)d;
    }

    static Vector4 Vector(JsonElement e, float defaultZ, string file, string field)
    {
        var v = Numbers(e, 2, 3, file, field);
        return new Vector4(v[0], v[1], v.Length > 2 ? v[2] : defaultZ, 0f);
    }

    /// <summary>
    /// Accepts a hex string or an array of three or four numbers, with alpha 1 when the fourth is
    /// left out. Array values are not clamped here.
    /// </summary>
    static Vector4 ColorValue(JsonElement e, string file, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                var c = Color.FromHex(e.GetString()!);
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            catch (FormatException ex) { throw new ContentException(file, field, ex.Message); }
        }
        var v = Numbers(e, 3, 4, file, field);
        return new Vector4(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Elements are read before they are counted, so a wrong element is reported by its index even
    /// when the count is wrong too.
    /// </summary>
    static float[] Numbers(JsonElement e, int min, int max, string file, string field)
    {
        var list = new List<float>();
        int i = 0;
        foreach (var x in Array(e, file, field)) list.Add(Number(x, file, $"{field}[{i++}]"));
        if (list.Count < min || list.Count > max) throw new ContentException(file, field, $"expected {min} to {max} numbers, found {list.Count}");
        return list.ToArray();
    }
}
