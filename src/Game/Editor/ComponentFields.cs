using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The fields content can set on a component, found by reflection as the loader finds them, so a
/// new component type shows its fields in the editor without editor code.
/// </summary>
public static class ComponentFields
{
    public static IEnumerable<FieldInfo> Of(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
    }

    /// <summary>A short text for a field's value as loaded.</summary>
    public static string Show(object? value) => value switch
    {
        null => "none",
        Node n => "→ " + n.Name,
        Component c => "→ " + c.Node.Name,
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Vector2 v => $"[{Show(v.X)}, {Show(v.Y)}]",
        Vector3 v => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]",
        bool b => b ? "true" : "false",
        string s => s,
        ICollection c => $"{c.Count} items",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
