using Corvalune.Engine.Logging;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Logs failures while drawing without flooding the log at 60 frames a second: a failure is
/// logged when first seen, then again with a repeat count at most every few seconds.
/// </summary>
public sealed class DrawErrors
{
    const double RepeatSeconds = 5;

    readonly Log _log;
    readonly Dictionary<string, (double LastLogged, int Suppressed)> _seen = new();

    public DrawErrors(Log log) => _log = log;

    public int Count { get; private set; }

    public void Report(Exception ex, string where, double now)
    {
        Count++;
        string key = where + "|" + ex.GetType().Name + "|" + ex.Message;
        if (_seen.TryGetValue(key, out var seen) && now - seen.LastLogged < RepeatSeconds)
        {
            _seen[key] = (seen.LastLogged, seen.Suppressed + 1);
            return;
        }
        string repeats = seen.Suppressed > 0 ? $" (and {seen.Suppressed} more times)" : "";
        _log.Exception(ex, $"drawing {where}{repeats}");
        _seen[key] = (now, 0);
    }
}
