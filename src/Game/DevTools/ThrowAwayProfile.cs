using Corvalune.Engine.Logging;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>A profile in a fresh temporary folder for headless checking games, deleted with this.</summary>
public sealed class ThrowAwayProfile : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-check-").FullName;

    /// <summary>Options for a game on <paramref name="contentRoot"/> that plays on this profile and logs to a log of its own.</summary>
    public HostOptions Options(string contentRoot) =>
        new() { ProfilePath = Path.Combine(_folder, "profile.db"), ContentRoot = contentRoot, Log = new Log() };

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
