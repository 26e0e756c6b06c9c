namespace Corvalune.Engine.Storage;

/// <summary>
/// An exclusive lock beside the profile file (<c>profile.db.lock</c>) held for as long as the game runs, so
/// a second game on the same profile learns it at start. The system drops it when the process ends, even killed.
/// </summary>
internal sealed class ProfileLock : IDisposable
{
    // "Being used by another process": Windows' sharing violation, or the errno of a refused lock (EAGAIN on Linux, EWOULDBLOCK on macOS).
    static readonly int[] LockConflicts = [unchecked((int)0x80070020), 11, 35];

    readonly FileStream _file;

    ProfileLock(FileStream file) => _file = file;

    public static string PathOf(string profilePath) => profilePath + ".lock";

    /// <summary>Takes the lock; throws <see cref="ProfileInUseException"/> when another process holds it, IO errors otherwise.</summary>
    public static ProfileLock Acquire(string profilePath)
    {
        try
        {
            return new ProfileLock(new FileStream(PathOf(profilePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (LockConflicts.Contains(ex.HResult))
        {
            throw new ProfileInUseException(profilePath);
        }
    }

    public void Dispose() => _file.Dispose();
}
