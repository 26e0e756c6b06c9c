using Corvalune.Engine.Effects;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Content;

/// <summary>
/// Upper bounds on every count and size a content file can set, checked while the file is read and
/// before anything is built from it, so a typo (a pool of two billion particles) is one clear error
/// instead of gigabytes of memory. Generous: each is many times what a level needs.
/// </summary>
public sealed class ContentLimits
{
    readonly record struct FieldLimit(Type Type, string Field, long Max);

    readonly record struct TemplateTotal(Type Type, string What, long Max, Func<Component, long> Count);

    readonly List<FieldLimit> _fields = [];
    readonly List<TemplateTotal> _totals = [];

    /// <summary>Largest content file read, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 4 << 20;

    /// <summary>Most nodes in one template, its own children only (referenced templates count for themselves).</summary>
    public int MaxNodes { get; init; } = 5_000;

    /// <summary>Most items in one array or list: outline points, outlines, lists of anything.</summary>
    public int MaxListItems { get; init; } = 20_000;

    /// <summary>The engine's own bounds: liquid particles per spawner and per template, effect particles per burst.</summary>
    public static ContentLimits Default()
    {
        const int particlesPerSpawner = 20_000;
        return new ContentLimits()
            .Field<LiquidSpawner>(nameof(LiquidSpawner.prefillCount), particlesPerSpawner)
            .Field<LiquidSpawner>(nameof(LiquidSpawner.defaultCount), particlesPerSpawner)
            .Field<LiquidSpawner>(nameof(LiquidSpawner.poolSize), particlesPerSpawner)
            .Total<LiquidSpawner>("liquid particles", 40_000, s => s.poolSize > 0 ? s.poolSize : Math.Max(0, s.prefillCount) + 2L * Math.Max(0, s.defaultCount))
            .Field<ParticleEmitter>(nameof(ParticleEmitter.count), 2_000);
    }

    /// <summary>An integer field of <typeparamref name="T"/> may hold at most <paramref name="max"/>.</summary>
    public ContentLimits Field<T>(string field, long max) where T : Component
    {
        _fields.Add(new FieldLimit(typeof(T), field, max));
        return this;
    }

    /// <summary>The sum of <paramref name="count"/> over every <typeparamref name="T"/> in one template may be at most <paramref name="max"/>.</summary>
    public ContentLimits Total<T>(string what, long max, Func<T, long> count) where T : Component
    {
        _totals.Add(new TemplateTotal(typeof(T), what, max, c => count((T)c)));
        return this;
    }

    /// <summary>Throws when the value set on a component's field is above that field's bound.</summary>
    internal void CheckField(object target, string name, object? value, string file, string field)
    {
        if (value is not (int or long)) return;
        long v = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var limit in _fields)
        {
            if (limit.Field == name && limit.Type.IsInstanceOfType(target) && v > limit.Max)
                throw new ContentException(file, field, $"{v} is above the limit of {limit.Max}");
        }
    }

    /// <summary>Throws when a finished template adds up to more than a per-template total allows.</summary>
    internal void CheckTemplate(Node root, string file)
    {
        foreach (var total in _totals)
        {
            long sum = 0;
            foreach (var node in root.SelfAndDescendants())
                foreach (var component in node.Components)
                    if (total.Type.IsInstanceOfType(component)) sum += total.Count(component);
            if (sum > total.Max) throw new ContentException(file, "", $"the template holds {sum} {total.What}; the limit is {total.Max}");
        }
    }
}
