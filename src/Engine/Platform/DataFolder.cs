namespace Corvalune.Engine.Platform;

/// <summary>
/// The user's data folder, where the profile and the log live: <c>$XDG_DATA_HOME/corvalune</c>, else
/// <c>~/.local/share/corvalune</c>. Created on demand, so callers can open files in it straight away.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "corvalune";

    /// <summary>The folder's path, created if missing and possible; the profile and the log say so when it cannot be used.</summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string ProfilePath => Path.Combine(Resolve(), "profile.db");

    public static string LogPath => Path.Combine(Resolve(), "corvalune.log");

    internal static string Resolve(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored, not resolved against the working directory.
        var root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        var folder = Path.Combine(root, FolderName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return folder;
    }
}
