namespace Corvalune.DevTools;

/// <summary>
/// A static method run inside an isolated game: <c>string Method(string request, Action&lt;string&gt; progress)</c>.
/// Only strings cross between contexts, since each context has its own copy of the game's types;
/// every call of progress tells the runner the job is alive.
/// </summary>
public sealed record IsolatedEntry(string AssemblyPath, string TypeName, string MethodName)
{
    /// <summary>The level check of this assembly (<see cref="LevelCheck.Run"/>).</summary>
    public static IsolatedEntry LevelCheck { get; } =
        new(typeof(LevelCheck).Assembly.Location, typeof(LevelCheck).FullName!, nameof(DevTools.LevelCheck.Run));
}
