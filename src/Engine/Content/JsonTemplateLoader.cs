/*
 * Reads JSON documents and builds node trees or plain records from them by reflection.
 * LoadTemplate answers from its caches or calls Parse, which reads the document, builds nodes and
 * components recursively, then resolves the references queued on the way and checks the totals.
 * Placing or referencing another template re-enters LoadTemplate in the middle of a parse, so the
 * sets of running loads, the node count and the stack of read keys must be kept balanced.
 * LoadRecord shares the value conversion but bypasses the caches. The caches and parse state are
 * plain collections without locks, so calls must not overlap on several threads.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Content;

/// <summary>
/// Templates and records stored as JSON under a content folder: key "Map/Level_1" is the file
/// "Map/Level_1.json". A template is a node tree: name, tag, layer, active, position, rotation (Euler
/// degrees or a z angle), scale, components (objects with "$type" and their authored fields) and
/// children in order; a node with "template" starts as a copy of that template. A field that holds a node or component is written {"ref": "Child/Grandchild"}
/// (path from the template root, "" for the root) or {"template": "Other/Key"} for another template.
/// Loaded templates are cached for the run (see <see cref="WatchFiles"/>). Every problem is one error naming the file, the
/// field and the problem, logged once however often the file is asked for. Counts and sizes are
/// bounded by <see cref="ContentLimits"/> while the file is read, before anything is built from it.
/// </summary>
public sealed class JsonTemplateLoader : IAssetLoader
{
    /// <summary>
    /// A reference to fill in once the tree exists. Index is -1 when Member of Target is to be set,
    /// otherwise it is the slot in the list or array that Target holds. Path is a node path, or a
    /// template key behind the prefix "template:".
    /// </summary>
    readonly record struct PendingRef(object Target, MemberInfo Member, Type Type, string Path, string Field, int Index);

    /// <summary>The key naming a component's type; "type" is left free for authored fields of that name.</summary>
    public const string TypeKey = "$type";

    static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Log _log;
    readonly ComponentTypeRegistry _types;
    /// <summary>
    /// Finished templates by key. Callers receive the cached node itself, so a change made to it
    /// shows up for everyone who asks later.
    /// </summary>
    readonly Dictionary<string, Node> _templates = new();
    /// <summary>
    /// Errors by key, thrown again on later requests until the key is overridden or one of the
    /// files it read changes.
    /// </summary>
    readonly Dictionary<string, ContentException> _failed = new();
    /// <summary>
    /// Keys whose parse is still running; meeting one again means a cycle.
    /// </summary>
    readonly HashSet<string> _loading = new();
    readonly ContentLimits _limits;
    /// <summary>
    /// Nodes counted so far in the template being parsed now; Parse saves and restores it around
    /// nested loads.
    /// </summary>
    int _nodeCount;
    /// <summary>
    /// For each parsed key, the keys it read: itself, the templates it places or references, and
    /// theirs in turn. Forget relies on this to invalidate in one pass.
    /// </summary>
    readonly Dictionary<string, HashSet<string>> _dependsOn = new();
    /// <summary>
    /// One set per running parse, innermost on top; LoadTemplate adds requested keys to the top
    /// one.
    /// </summary>
    readonly Stack<HashSet<string>> _parsing = new();
    ContentSnapshot? _snapshot;
    readonly Dictionary<string, string> _overrides = new();

    public JsonTemplateLoader(string root, Log log, ComponentTypeRegistry types, ContentLimits? limits = null)
    {
        // Made absolute once, so a later change of the working directory does not move the content
        // folder.
        Root = Path.GetFullPath(root);
        _log = log;
        _types = types;
        _limits = limits ?? ContentLimits.Default();
    }

    public string Root { get; }

    /// <summary>
    /// Development builds: before each asynchronous load (a level or a fish), templates whose file,
    /// or a file they reference, changed on disk are dropped from the cache and read again.
    /// </summary>
    public bool WatchFiles
    {
        get => _snapshot != null;
        // Switching on twice keeps the existing snapshot; a new one would take the current files
        // as its baseline and lose changes not yet noticed.
        set => _snapshot = value ? _snapshot ?? new ContentSnapshot(Root) : null;
    }

    /// <summary>
    /// An override counts as existing even without a file. The key is checked before the disk is
    /// asked.
    /// </summary>
    public bool Exists(string key) => _overrides.ContainsKey(key) || (IsSafeKey(key) && File.Exists(FileOf(key)));

    /// <summary>
    /// Serves <paramref name="json"/> for <paramref name="key"/> instead of the file, so a level
    /// being edited plays before it is saved; what was loaded from that key is forgotten.
    /// </summary>
    public void Override(string key, string json)
    {
        _overrides[key] = json;
        _templates.Remove(key);
        // An earlier failure has to go too, or the next load would throw the old error instead of
        // reading the new text.
        _failed.Remove(key);
    }

    public async Task<Node> LoadTemplateAsync(string key)
    {
        // Resume on a later frame, as a real asynchronous load would.
        await Task.Yield();
        // Stale entries must be dropped before the load, which would otherwise return the cached
        // node.
        if (_snapshot != null) Forget(_snapshot.Changes());
        return LoadTemplate(key);
    }

    /// <summary>Drops every cached template or failure that read one of the changed keys.</summary>
    void Forget(HashSet<string> changed)
    {
        if (changed.Count == 0) return;
        // Loops over a copy because entries are removed on the way. If "Map/Level_1" places
        // "Crab", a change to Crab.json drops both, since the level's set contains both keys.
        foreach (var (key, reads) in _dependsOn.ToArray())
        {
            if (!reads.Overlaps(changed)) continue;
            _templates.Remove(key);
            _failed.Remove(key);
            _dependsOn.Remove(key);
        }
    }

    public Node LoadTemplate(string key)
    {
        // Recorded before the cache is consulted, so that a template already in memory still
        // counts as a dependency of the one being parsed.
        if (_parsing.Count > 0) _parsing.Peek().Add(key);
        if (_templates.TryGetValue(key, out var cached)) return cached;
        // A broken file is reported once; asking again gives the same error without a new line.
        if (_failed.TryGetValue(key, out var failure)) throw failure;
        try
        {
            var node = Parse(key);
            // Stored only after a complete parse, so a half-built tree never enters the cache.
            _templates[key] = node;
            return node;
        }
        catch (ContentException ex)
        {
            // When a placed template fails, the outer load fails with its own wrapped error, so
            // each template involved gets one log line.
            _failed[key] = ex;
            _log.Error($"Content error: {ex.Message}");
            throw;
        }
    }

    /// <summary>
    /// Neither the record nor a failure is cached: each call reads the document again, and the
    /// caller owns the object it gets.
    /// </summary>
    public T LoadRecord<T>(string key) where T : class, new()
    {
        var file = DisplayName(key);
        try
        {
            using var doc = ReadDocument(key);
            var pending = new List<PendingRef>();
            var record = (T)ConvertValue(doc.RootElement, typeof(T), file, "", pending)!;
            // A record has no node tree, so the null root makes references by path an error while
            // references to templates still work.
            if (pending.Count > 0) ResolveRefs(null, pending, file);
            return record;
        }
        catch (ContentException ex)
        {
            _log.Error($"Content error: {ex.Message}");
            throw;
        }
    }

    /// <summary>
    /// Path.Combine discards Root when the key is a rooted path, so callers test the key with
    /// IsSafeKey first.
    /// </summary>
    string FileOf(string key) => Path.Combine(Root, key + ".json");

    string DisplayName(string key) => $"content/{key}.json";

    /// <summary>A plain relative key that stays inside the content folder: no "..", no rooted path, no drive or odd separator.</summary>
    public static bool IsSafeKey(string key) =>
        !string.IsNullOrWhiteSpace(key) && !key.Contains("..") && !Path.IsPathRooted(key) && key.IndexOfAny(['\\', ':', '\0']) < 0;

    /// <summary>
    /// Returns the override's text or the file's, parsed; the caller disposes the document.
    /// Malformed JSON and I/O failures become ContentException, the type the loading methods log
    /// and cache.
    /// </summary>
    JsonDocument ReadDocument(string key)
    {
        var file = DisplayName(key);
        if (!IsSafeKey(key)) throw new ContentException(file, "", "the key is not a plain relative content key");
        var path = FileOf(key);
        bool overridden = _overrides.TryGetValue(key, out var text);
        if (!overridden && !File.Exists(path)) throw new ContentException(file, "", "file not found");
        try
        {
            // The size is tested before the text is read or parsed, so an oversized file costs no
            // memory.
            var size = overridden ? text!.Length : new FileInfo(path).Length;
            if (size > _limits.MaxFileBytes) throw new ContentException(file, "", $"the file is {size / 1024} KiB; the limit is {_limits.MaxFileBytes / 1024} KiB");
            return JsonDocument.Parse(overridden ? text! : File.ReadAllText(path), DocOptions);
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, "", $"not valid JSON ({ex.Message})");
        }
        catch (IOException ex)
        {
            throw new ContentException(file, "", $"cannot be read ({ex.Message})");
        }
    }

    Node Parse(string key)
    {
        var file = DisplayName(key);
        // Thrown before the try block on purpose: the finally below would otherwise remove the
        // entry that belongs to the outer, still running load. References to templates load
        // through here as well, so two templates that refer to each other are refused too.
        if (!_loading.Add(key)) throw new ContentException(file, "", "the template includes itself");
        // A template placed inside another is loaded in the middle of the outer one's count.
        int outerNodes = _nodeCount;
        // Starts at zero for this template; the outer count is put back in the finally block. An
        // outer template at 40 nodes that places one of 300 continues from 40.
        _nodeCount = 0;
        // Contains the key itself, so a change to its own file also invalidates it.
        var reads = new HashSet<string>(StringComparer.Ordinal) { key };
        _parsing.Push(reads);
        try
        {
            using var doc = ReadDocument(key);
            var pending = new List<PendingRef>();
            var root = BuildNode(doc.RootElement, file, "", pending);
            // References wait until the whole tree is built, so a field may point at a node that
            // appears later in the file.
            ResolveRefs(root, pending, file);
            // Runs on the finished tree, so the components of placed copies count towards the
            // totals.
            _limits.CheckTemplate(root, file);
            return root;
        }
        finally
        {
            _loading.Remove(key);
            _nodeCount = outerNodes;
            _parsing.Pop();
            // Nested loads have already finished and stored full sets, so merging them one level
            // deep covers deeper levels as well. This also happens after a failure, which lets a
            // corrected file clear the cached error.
            foreach (var other in reads.ToArray())
                if (_dependsOn.TryGetValue(other, out var deeper)) reads.UnionWith(deeper);
            _dependsOn[key] = reads;
        }
    }

    /// <summary>
    /// Builds one node and, recursively, its children. The path is empty for the root and otherwise
    /// ends in a dot, so adding a property name gives "children[2].name" in errors.
    /// </summary>
    Node BuildNode(JsonElement e, string file, string path, List<PendingRef> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "a node must be a JSON object");
        // Counted before the node is built, so an excessive file stops at the first node over the
        // limit.
        if (++_nodeCount > _limits.MaxNodes) throw new ContentException(file, path, $"the template has more than {_limits.MaxNodes} nodes");
        // The template is placed before the property loop, wherever it stands in the object,
        // because the other properties must override the copy's values. Without it, the element
        // stays undefined, which the components case tests below.
        var node = e.TryGetProperty("template", out var placed) ? PlaceTemplate(placed, file, $"{path}template") : new Node("Node");
        if (e.TryGetProperty("name", out var n)) node.Name = ReadString(n, file, $"{path}name");
        foreach (var prop in e.EnumerateObject())
        {
            var field = $"{path}{prop.Name}";
            switch (prop.Name)
            {
                case "name": break;
                case "template": break;
                case "tag": node.Tag = ReadString(prop.Value, file, field); break;
                case "layer": node.Layer = ReadLayer(prop.Value, file, field); break;
                case "active": if (!ReadBool(prop.Value, file, field)) node.SetActive(false); break;
                case "position": node.LocalPosition = (Vector3)ConvertValue(prop.Value, typeof(Vector3), file, field, pending)!; break;
                case "rotation":
                    // A single number is an angle about z, so 90 means the same as [0, 0, 90].
                    node.LocalRotation = prop.Value.ValueKind == JsonValueKind.Number
                        ? EulerAngles.ToQuaternion(0, 0, ReadFloat(prop.Value, file, field))
                        : EulerAngles.ToQuaternion((Vector3)ConvertValue(prop.Value, typeof(Vector3), file, field, pending)!);
                    break;
                case "scale":
                    // A single number scales the three axes alike.
                    node.LocalScale = prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadFloat(prop.Value, file, field))
                        : (Vector3)ConvertValue(prop.Value, typeof(Vector3), file, field, pending)!;
                    break;
                case "components":
                    if (prop.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, field, "must be an array");
                    int ci = 0;
                    foreach (var c in prop.Value.EnumerateArray())
                    {
                        var at = $"{field}[{ci++}]";
                        // An entry is matched against existing components only on a placed
                        // template; on a plain node it adds a new component, even if the type is
                        // already there.
                        if (placed.ValueKind != JsonValueKind.Undefined && ExistingComponent(node, c, file, at) is { } existing) SetMembers(existing, c, file, at, pending);
                        else node.AddComponent(BuildComponent(c, file, at, pending));
                    }
                    break;
                case "children":
                    if (prop.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, field, "must be an array");
                    int i = 0;
                    // The position read from the file is local to the parent, so it must not be
                    // recalculated when the child is attached.
                    foreach (var c in prop.Value.EnumerateArray())
                        BuildNode(c, file, $"{field}[{i++}].", pending).SetParent(node, worldPositionStays: false);
                    break;
                default:
                    throw new ContentException(file, field, "unknown node property (expected name, template, tag, layer, active, position, rotation, scale, components, children)");
            }
        }
        return node;
    }

    /// <summary>
    /// A node written {"template": "Key", ...} is a copy of that template; its other properties
    /// override the copy's, a component of a type the copy has sets that component's fields, other
    /// components and the children are added to the copy's.
    /// </summary>
    Node PlaceTemplate(JsonElement value, string file, string field)
    {
        var key = ReadString(value, file, field);
        Node original;
        // The inner error is wrapped so that the message names both the placing field and the
        // cause inside the placed template.
        try { original = LoadTemplate(key); }
        catch (ContentException ex) { throw new ContentException(file, field, $"placed template '{key}' failed to load ({ex.Message})"); }
        // Named like the template, not like a run-time copy, so level paths read "Objects/Crab".
        var copy = NodeCloner.Clone(original);
        copy.Name = original.Name;
        return copy;
    }

    /// <summary>
    /// Creates the component named by "$type" and fills it from the other properties. Properties
    /// left out keep the values the constructor gave them.
    /// </summary>
    Component BuildComponent(JsonElement e, string file, string path, List<PendingRef> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "a component must be a JSON object");
        if (!e.TryGetProperty(TypeKey, out var typeEl)) throw new ContentException(file, $"{path}.{TypeKey}", "missing component type");
        var typeName = ReadString(typeEl, file, $"{path}.{TypeKey}");
        // Resolve returns null both for an unknown name and for a short name shared by several
        // types; the flag picks the matching message.
        var type = _types.Resolve(typeName, out var ambiguous)
            ?? throw new ContentException(file, $"{path}.{TypeKey}", ambiguous ? $"'{typeName}' names several component types; write the full name" : $"unknown component type '{typeName}'");
        Component component;
        // Non-public parameterless constructors are accepted.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw new ContentException(file, $"{path}.{TypeKey}", $"'{typeName}' has no parameterless constructor"); }
        SetMembers(component, e, file, path, pending);
        return component;
    }

    void SetMembers(Component component, JsonElement e, string file, string path, List<PendingRef> pending)
    {
        foreach (var prop in e.EnumerateObject())
        {
            var field = $"{path}.{prop.Name}";
            if (prop.Name == TypeKey) continue;
            // Goes through the component's Enabled property instead of the search for a member by
            // its written name.
            if (prop.Name == "enabled") { component.Enabled = ReadBool(prop.Value, file, field); continue; }
            SetMember(component, prop.Name, prop.Value, file, field, pending);
        }
    }

    /// <summary>On a placed template, a component of a type the copy already has sets that component's fields.</summary>
    Component? ExistingComponent(Node node, JsonElement e, string file, string path)
    {
        // A malformed entry counts as no match, so BuildComponent gets it next and reports the
        // error.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(TypeKey, out var typeEl)) return null;
        var type = _types.Resolve(ReadString(typeEl, file, $"{path}.{TypeKey}"), out _);
        // Compares the exact type: an entry naming a base class does not match a derived component
        // and is added as a new one. With several of the same type, the first is used.
        return type == null ? null : node.Components.FirstOrDefault(c => c.GetType() == type);
    }

    void SetMember(object target, string name, JsonElement value, string file, string field, List<PendingRef> pending)
    {
        var member = FindMember(target.GetType(), name)
            ?? throw new ContentException(file, field, $"{target.GetType().Name} has no field '{name}'");
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // An object here is a reference to resolve later, not a value. A JSON null goes on to
        // ConvertValue and clears the member.
        if (IsReferenceType(type) && value.ValueKind == JsonValueKind.Object)
        {
            pending.Add(ReadRef(target, member, type, value, file, field, -1));
            return;
        }
        var converted = ConvertValue(value, type, file, field, pending);
        // The bound is checked before the value is stored, so a refused number never reaches the
        // component.
        _limits.CheckField(target, name, converted, file, field);
        SetValue(target, member, converted);
    }

    /// <summary>
    /// Walks from the type up to its bases and takes the nearest match, fields before properties.
    /// Each level is searched on its own because reflection does not return a base class's private
    /// members through the derived type. Names are case-sensitive.
    /// </summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A property without a setter is passed over, and the search goes on in the base
            // class.
            if (p != null && p.CanWrite) return p;
        }
        return null;
    }

    static void SetValue(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>
    /// Means a link to a node or component, not a C# reference type; strings, arrays and records
    /// give false.
    /// </summary>
    static bool IsReferenceType(Type t) => t == typeof(Node) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Notes a reference without resolving it. If both forms are written, "ref" wins.
    /// </summary>
    PendingRef ReadRef(object target, MemberInfo member, Type type, JsonElement value, string file, string field, int index)
    {
        if (value.TryGetProperty("ref", out var r)) return new PendingRef(target, member, type, ReadString(r, file, field), field, index);
        if (value.TryGetProperty("template", out var t)) return new PendingRef(target, member, type, "template:" + ReadString(t, file, field), field, index);
        throw new ContentException(file, field, "a reference is written {\"ref\": \"path\"} or {\"template\": \"key\"}");
    }

    /// <summary>
    /// Fills in the queued references after the build. A nested load started here queues into its
    /// own list, so this one does not change while it is walked.
    /// </summary>
    void ResolveRefs(Node? root, List<PendingRef> pending, string file)
    {
        foreach (var p in pending)
        {
            Node? node;
            if (p.Path.StartsWith("template:", StringComparison.Ordinal))
            {
                var key = p.Path["template:".Length..];
                // The field receives the cached template itself, not a copy as with a placed
                // template.
                try { node = LoadTemplate(key); }
                catch (ContentException ex) { throw new ContentException(file, p.Field, $"referenced template '{key}' failed to load ({ex.Message})"); }
            }
            else
            {
                if (root == null) throw new ContentException(file, p.Field, "a record cannot reference nodes by path");
                node = p.Path is "" or "." ? root : root.Find(p.Path);
                if (node == null) throw new ContentException(file, p.Field, $"no node at path '{p.Path}'");
            }
            object value = node;
            if (p.Type != typeof(Node))
            {
                // A component field takes the first match on the node or below it, so {"ref":
                // "Tank"} also works when the component sits on a child of Tank.
                value = node.SelfAndDescendants().Select(n => n.Components.FirstOrDefault(p.Type.IsInstanceOfType)).FirstOrDefault(c => c != null)
                    ?? throw new ContentException(file, p.Field, $"no {p.Type.Name} at '{p.Path}'");
            }
            // A slot index is valid here because RetargetPending has already swapped the temporary
            // list for the real array or list.
            if (p.Index < 0) SetValue(p.Target, p.Member, value);
            else if (p.Target is IList list) list[p.Index] = value;
        }
    }

    /// <summary>
    /// Converts one JSON value to the member's declared type, calling itself for nullable types,
    /// list items and nested records. A type it does not know ends in the error at the bottom.
    /// </summary>
    object? ConvertValue(JsonElement e, Type type, string file, string field, List<PendingRef> pending)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for classes and nullable values; a plain int or Vector3 refuses it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw new ContentException(file, field, $"null is not a {type.Name}");
            return null;
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return ConvertValue(e, underlying, file, field, pending);
        if (type == typeof(string)) return ReadString(e, file, field);
        if (type == typeof(int)) return ReadInt(e, file, field);
        // Uses the 32-bit reader, so numbers above 2,147,483,647 are refused for long fields as
        // well.
        if (type == typeof(long)) return (long)ReadInt(e, file, field);
        if (type == typeof(float)) return ReadFloat(e, file, field);
        if (type == typeof(double)) return (double)ReadFloat(e, file, field);
        if (type == typeof(bool)) return ReadBool(e, file, field);
        if (type.IsEnum) return ReadEnum(e, type, file, field);
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, 2, 2, file, field);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            // The third number is optional: [3, 4] becomes (3, 4, 0).
            var v = ReadFloats(e, 2, 3, file, field);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        // Written as an array of Euler angles in degrees, like a node's rotation.
        if (type == typeof(Quaternion)) return EulerAngles.ToQuaternion((Vector3)ConvertValue(e, typeof(Vector3), file, field, pending)!);
        if (type == typeof(Color)) return ReadColor(e, file, field);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = ConvertList(e, elementType, file, field, pending);
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            // References among the items still point at the temporary list; without this step
            // their slots would stay null.
            RetargetPending(pending, items, array);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = ConvertList(e, elementType, file, field, pending);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            RetargetPending(pending, items, list);
            return list;
        }
        // A nested record: its properties go through SetMember, so unknown names are errors here
        // too. Structs not handled above do not qualify.
        if (type.IsClass && !IsReferenceType(type) && e.ValueKind == JsonValueKind.Object)
        {
            object record;
            try { record = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { throw new ContentException(file, field, $"{type.Name} cannot be created from content"); }
            foreach (var prop in e.EnumerateObject()) SetMember(record, prop.Name, prop.Value, file, $"{field}.{prop.Name}", pending);
            return record;
        }
        throw new ContentException(file, field, $"cannot read a {Describe(e)} as {type.Name}");
    }

    /// <summary>
    /// Stands in as the target of a reference until the real container exists; having its own type
    /// lets RetargetPending recognise it.
    /// </summary>
    sealed class ListPlaceholder(List<object?> items)
    {
        public List<object?> Items { get; } = items;
    }

    List<object?> ConvertList(JsonElement e, Type elementType, string file, string field, List<PendingRef> pending)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException(file, field, $"must be an array of {elementType.Name}");
        // The length is checked before any item is converted.
        if (e.GetArrayLength() > _limits.MaxListItems) throw new ContentException(file, field, $"has {e.GetArrayLength()} items; the limit is {_limits.MaxListItems}");
        var items = new List<object?>();
        var placeholder = new ListPlaceholder(items);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemField = $"{field}[{i}]";
            if (IsReferenceType(elementType) && item.ValueKind == JsonValueKind.Object)
            {
                // The null holds the slot, so the items after it keep their index until the
                // reference is resolved.
                items.Add(null);
                // The member passed here only fills the field: with an index of 0 or more,
                // ResolveRefs writes to the slot and ignores it.
                pending.Add(ReadRef(placeholder, typeof(ListPlaceholder).GetProperty(nameof(ListPlaceholder.Items))!, elementType, item, file, itemField, i));
            }
            else
            {
                items.Add(ConvertValue(item, elementType, file, itemField, pending));
            }
            i++;
        }
        return items;
    }

    /// <summary>References inside an array or list were queued against a temporary list; point them at the real container.</summary>
    static void RetargetPending(List<PendingRef> pending, List<object?> items, object container)
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Target is ListPlaceholder ph && ReferenceEquals(ph.Items, items))
                pending[i] = pending[i] with { Target = container };
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "JSON object",
        JsonValueKind.Array => "JSON array",
        JsonValueKind.String => $"string \"{e.GetString()}\"",
        JsonValueKind.Number => $"number {e.GetRawText()}",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    static string ReadString(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(file, field, $"expected a string, found a {Describe(e)}");

    static bool ReadBool(JsonElement e, string file, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ContentException(file, field, $"expected true or false, found a {Describe(e)}"),
    };

    /// <summary>
    /// Fractions such as 1.5 and values beyond 32 bits, such as 3000000000, are refused, not
    /// rounded or cut.
    /// </summary>
    static int ReadInt(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new ContentException(file, field, $"expected a 32-bit integer, found a {Describe(e)}");

    static float ReadFloat(JsonElement e, string file, string field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) throw new ContentException(file, field, $"expected a number, found a {Describe(e)}");
        var f = (float)d;
        // A number can fit a double yet overflow a float: 1e39 becomes infinity here and is
        // refused.
        if (!float.IsFinite(f)) throw new ContentException(file, field, "the number is out of range");
        return f;
    }

    static float[] ReadFloats(JsonElement e, int min, int max, string file, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException(file, field, $"expected an array of {min}–{max} numbers, found a {Describe(e)}");
        // Items are converted before they are counted, so a wrong item is reported by its index,
        // ahead of a wrong count.
        var values = e.EnumerateArray().Select((x, i) => ReadFloat(x, file, $"{field}[{i}]")).ToArray();
        if (values.Length < min || values.Length > max) throw new ContentException(file, field, $"expected {min}–{max} numbers, found {values.Length}");
        return values;
    }

    static object ReadEnum(JsonElement e, Type type, string file, string field)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            // A flags enum accepts any number, because a combination such as 3 (1 and 2) need not
            // have a name of its own.
            if (Enum.IsDefined(type, n) || type.IsDefined(typeof(FlagsAttribute), false)) return Enum.ToObject(type, n);
            throw new ContentException(file, field, $"{n} is not a {type.Name}");
        }
        // Names must match in case; a comma-separated list of names is accepted as well.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && v != null) return v;
        throw new ContentException(file, field, $"{Describe(e)} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Accepts a hex string or three to four numbers; alpha is 1 when left out. The format error
    /// from a bad hex string is turned into one that names the file and field.
    /// </summary>
    static Color ReadColor(JsonElement e, string file, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try { return Color.FromHex(e.GetString()!); }
            catch (FormatException ex) { throw new ContentException(file, field, ex.Message); }
        }
        var v = ReadFloats(e, 3, 4, file, field);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    static int ReadLayer(JsonElement e, string file, string field)
    {
        if (e.ValueKind == JsonValueKind.Number) return ReadInt(e, file, field);
        var name = ReadString(e, file, field);
        var layer = RenderLayers.NameToLayer(name);
        // NameToLayer signals an unknown name with a negative number, which must not end up on the
        // node.
        return layer >= 0 ? layer : throw new ContentException(file, field, $"unknown layer '{name}'");
    }
}
