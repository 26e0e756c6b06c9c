using System.Reflection;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Content;

/// <summary>Component types that content may name, by short name or full name.</summary>
public sealed class ComponentTypeRegistry
{
    readonly Dictionary<string, Type?> _byName = new();

    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    public void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            _byName[t.FullName!] = t;
            // A short name that two types share must be written in full.
            _byName[t.Name] = _byName.TryGetValue(t.Name, out var existing) && existing != null && existing != t ? null : t;
        }
    }

    public Type? Resolve(string name, out bool ambiguous)
    {
        ambiguous = false;
        if (!_byName.TryGetValue(name, out var t)) return null;
        ambiguous = t == null;
        return t;
    }
}
