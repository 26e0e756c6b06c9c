using Corvalune.Engine.Logging;

namespace Corvalune.Engine.Tasks;

/// <summary>
/// Synchronisation context pumped once per frame on the main thread: awaited work resumes there,
/// so game code never needs a lock. Work posted while pumping runs in the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly Log _log;
    readonly object _gate = new();
    List<(SendOrPostCallback Callback, object? State)> _queue = new();
    List<(SendOrPostCallback Callback, object? State)> _running = new();

    public MainThreadContext(Log log) => _log = log;

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the call; a failing item is logged and the rest still run.</summary>
    public void Pump()
    {
        lock (_gate) (_queue, _running) = (_running, _queue);
        foreach (var (callback, state) in _running)
        {
            try { callback(state); }
            catch (Exception ex) { _log.Exception(ex, "an async continuation"); }
        }
        _running.Clear();
    }
}
