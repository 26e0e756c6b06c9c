using System.Collections;
using System.Reflection;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// Deep copy of a node tree. Component fields are copied; references to nodes or components
/// inside the copied tree are redirected to their copies, references outside stay as they are.
/// Arrays and lists are copied so a copy never shares a container with its original.
/// </summary>
internal static class NodeCloner
{
    public const string CloneSuffix = "(Clone)";

    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Clone(Node original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        copy.Name = original.Name + CloneSuffix;
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned();
        return copy;
    }

    /// <summary>A node with <paramref name="src"/>'s own state (tag, layer, pose, whether it is active) and no components or children.</summary>
    internal static Node Bare(Node src, string name)
    {
        var dst = new Node(name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        return dst;
    }

    static Node CopyTree(Node src, Dictionary<object, object> map)
    {
        var dst = Bare(src, src.Name);
        map[src] = dst;
        foreach (var comp in src.Components)
        {
            if (comp.IsDestroyed) continue;
            var c = comp.CloneShallow();
            c.ResetLifecycleForClone();
            c.Node = null!;
            map[comp] = c;
            dst.AddComponent(c);
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child, map);
            cc.SetParent(dst, worldPositionStays: false);
        }
        return dst;
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    static object Remap(object value, Dictionary<object, object> map)
    {
        if (value is Node or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is string) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            var elementType = array.GetType().GetElementType()!;
            if (!elementType.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, map), i);
            return copy;
        }
        if (IsList(value))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            var elementType = value.GetType().GetGenericArguments()[0];
            foreach (var e in list) copy.Add(e != null && !elementType.IsValueType ? Remap(e, map) : e);
            return copy;
        }
        return value;
    }

    /// <summary>A <see cref="List{T}"/>, which a copy gets its own of, as it does of an array.</summary>
    internal static bool IsList(object value) =>
        value is IList && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>The fields of a component type that may point into a copied tree: references other than strings and delegates.</summary>
    internal static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            // Only references can point into the copied tree: a value or a string is copied as it is.
            var result = list.Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
