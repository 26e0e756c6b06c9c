using System.Text.Json;

namespace Corvalune.Engine.Content;

/// <summary>
/// Converters for asset-typed fields (sound clips, materials, ...) that content names by key.
/// Registered by the subsystem that owns the type, so the loader stays ignorant of them.
/// </summary>
public sealed class ValueConverters
{
    readonly Dictionary<Type, Func<JsonElement, object?>> _converters = new();

    public void Register<T>(Func<JsonElement, T?> convert) where T : class => _converters[typeof(T)] = e => convert(e);

    public bool TryGet(Type type, out Func<JsonElement, object?> convert) => _converters.TryGetValue(type, out convert!);
}
