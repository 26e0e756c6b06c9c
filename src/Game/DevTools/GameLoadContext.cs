using System.Reflection;
using System.Runtime.Loader;

namespace Corvalune.DevTools;

/// <summary>
/// A load context of its own for the game's assemblies: the game keeps its profile, its managers and
/// the current level in statics, and statics belong to a context, so games in separate contexts run
/// side by side without touching each other. The runtime, the test framework and the SQLite bindings
/// (native code, and no game state) stay shared with the default context.
/// </summary>
sealed class GameLoadContext : AssemblyLoadContext
{
    static readonly string[] SharedPrefixes = ["System", "Microsoft", "SQLitePCLRaw", "xunit", "Raylib", "netstandard", "mscorlib", "WindowsBase"];

    readonly string _folder;

    public GameLoadContext(string folder) : base("Corvalune isolated game", isCollectible: true) => _folder = folder;

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is not { } simple || SharedPrefixes.Any(p => simple.StartsWith(p, StringComparison.Ordinal))) return null;
        var path = Path.Combine(_folder, simple + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
