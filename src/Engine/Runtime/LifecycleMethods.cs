/*
 * Works out by reflection which lifecycle methods a component type overrides and keeps the answer
 * as one bit mask per type, so the lookup runs once for each type.
 */
using System.Reflection;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Runtime;

/// <summary>Which lifecycle methods a component type overrides, looked up once per type: the others need not be called.</summary>
internal static class LifecycleMethods
{
    [Flags]
    public enum Kind
    {
        None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Start = 8, Awake = 16, OnEnable = 32, OnDisable = 64,

        /// <summary>What waits for Start: Start itself and the per-frame methods.</summary>
        Scheduled = FixedUpdate | Update | LateUpdate | Start,
    }

    static readonly Dictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type)
    {
        // The lock covers both the lookup and the fill, so threads asking at once never touch the
        // dictionary while it changes.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var k)) return k;
            k = Kind.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) k |= Kind.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) k |= Kind.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) k |= Kind.LateUpdate;
            if (Overrides(type, nameof(Component.Start))) k |= Kind.Start;
            if (Overrides(type, nameof(Component.Awake))) k |= Kind.Awake;
            if (Overrides(type, nameof(Component.OnEnable))) k |= Kind.OnEnable;
            if (Overrides(type, nameof(Component.OnDisable))) k |= Kind.OnDisable;
            Cache[type] = k;
            return k;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from a class between this type and Component counts too, since the
        // declaring type is then that class. Passing no parameter types means an overload with
        // parameters is not picked.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
