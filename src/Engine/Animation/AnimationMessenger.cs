/*
 * Delivers an animation event to a node's components by reflection. Send copies the components
 * into the caller's buffer, asks Find for each one's matching methods and invokes one of them.
 * Find remembers its answers in a static cache shared by all callers and guarded by a lock.
 */
using System.Reflection;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Animation;

/// <summary>Calls an animation event's method by name on a node's components, looking each method up once per type.</summary>
internal static class AnimationMessenger
{
    /// <summary>
    /// Misses are stored too, as a pair of nulls, so a type without the method is searched only
    /// once.
    /// </summary>
    static readonly Dictionary<(Type, string), (MethodInfo? NoArg, MethodInfo? StringArg)> Cache = new();

    /// <summary>How many components had the method; a throwing handler is logged and the others still run.</summary>
    public static int Send(Node node, AnimationEvent e, List<Component> buffer, Log log)
    {
        // Iterating a copy lets a handler add or remove components; the IsDestroyed check skips
        // those an earlier handler destroyed.
        buffer.Clear();
        buffer.AddRange(node.Components);
        int received = 0;
        foreach (var c in buffer)
        {
            if (c.IsDestroyed) continue;
            var (noArg, stringArg) = Find(c.GetType(), e.Function);
            // The overload that fits the event wins; otherwise the other is used, with the
            // argument dropped or an empty string passed.
            var method = e.Argument != null ? stringArg ?? noArg : noArg ?? stringArg;
            if (method == null) continue;
            received++;
            try { method.Invoke(c, method.GetParameters().Length == 0 ? null : [e.Argument ?? ""]); }
            catch (TargetInvocationException ex) { log.Exception(ex.InnerException ?? ex, $"animation event '{e.Function}' on {c.GetType().Name} '{node.Name}'"); }
        }
        return received;
    }

    static (MethodInfo?, MethodInfo?) Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            MethodInfo? noArg = null, stringArg = null;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walks from the derived type up because reflection does not return a base class's
            // private methods; ??= keeps the most derived match.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) noArg ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) stringArg ??= m;
                }
            }
            Cache[(type, name)] = (noArg, stringArg);
            return (noArg, stringArg);
        }
    }
}
