using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>Runs a call as the game's own frame would, so the level loads it starts resume on the game's thread context.</summary>
public static class OnGameThread
{
    public static void Run(HeadlessHost host, Action action)
    {
        var outside = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.Context);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(outside); }
    }
}
