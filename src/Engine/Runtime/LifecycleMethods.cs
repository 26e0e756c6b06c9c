using System.Reflection;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Runtime;

/// <summary>Which per-frame methods and whether Start a component type overrides, looked up once per type.</summary>
internal static class LifecycleMethods
{
    [Flags]
    public enum Kind { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Start = 8 }

    static readonly Dictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var k)) return k;
            k = Kind.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) k |= Kind.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) k |= Kind.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) k |= Kind.LateUpdate;
            if (Overrides(type, nameof(Component.Start))) k |= Kind.Start;
            Cache[type] = k;
            return k;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
