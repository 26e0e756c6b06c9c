namespace Corvalune.Engine.Storage;

/// <summary>
/// The persistent store of 32-bit integers by string key behind the player profile.
/// An absent key reads as the caller's default, and reading never creates it, so a fresh
/// profile is simply an empty store.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores the value; it is seen by the next read at once, and reaches disk by the store's own schedule.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>
    /// Commits every write so far to disk; when it returns true, a killed process keeps them. False when they
    /// could not be written now: they stay pending and the store tries again on its own.
    /// </summary>
    bool Flush();

    /// <summary>Plain words for the player while writes are not reaching the disk; null while every write is saved.</summary>
    string? SaveProblem => null;
}
