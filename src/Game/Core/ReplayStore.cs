using Corvalune.Engine.Storage;

namespace brevik.Corvalune.Core;

/// <summary>
/// The profile while a passed level is replayed: everything reads and writes through to the real
/// store except the level counter, the coins and the lifetime counters, whose writes stay in memory and are
/// forgotten when the replay ends. A replay is for fun: it neither advances the game nor feeds the
/// achievements, and nothing of it reaches the disk.
/// </summary>
public sealed class ReplayStore : IKeyValueStore
{
    static readonly string[] HeldPrefixes = ["CURRENT_COLLECTED_", "CURRENT_KILLING_", "CURRENT_BRING_"];

    readonly Dictionary<string, int> _held = new(StringComparer.Ordinal);

    public ReplayStore(IKeyValueStore inner) => Inner = inner;

    /// <summary>The real profile, written through for everything not held.</summary>
    public IKeyValueStore Inner { get; }

    /// <summary>The level counter, the coins and every lifetime counter of play (water, sea, kills, items).</summary>
    public static bool IsHeld(string key)
    {
        if (key is GameBase.CURRENT_LEVEL or GameBase.TOTAL_MONEY) return true;
        foreach (var prefix in HeldPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public int GetInt(string key, int defaultValue) =>
        _held.TryGetValue(key, out int value) ? value : Inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (IsHeld(key)) _held[key] = value;
        else Inner.SetInt(key, value);
    }

    public bool HasKey(string key) => _held.ContainsKey(key) || Inner.HasKey(key);

    public bool Flush() => Inner.Flush();

    public string? SaveProblem => Inner.SaveProblem;

    /// <summary>The real store belongs to the host, which disposes it.</summary>
    public void Dispose() { }
}
