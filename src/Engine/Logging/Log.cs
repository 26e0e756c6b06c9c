namespace Corvalune.Engine.Logging;

/// <summary>The platform log with its two levels. Sinks see every line in order.</summary>
public sealed class Log
{
    readonly List<ILogSink> _sinks = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An unhandled failure caught by the frame loop or a routine.</summary>
    public void Exception(Exception ex, string where) => Error($"Unhandled error in {where}: {ex}");

    void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        foreach (var sink in _sinks)
        {
            try { sink.Write(entry); }
            catch (IOException) { }
        }
    }
}
