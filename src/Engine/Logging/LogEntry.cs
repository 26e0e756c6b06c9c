/*
 * Carries one log line, which FileLogSink turns into text through ToString.
 */
namespace Corvalune.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc)
{
    public override string ToString() => $"{Utc:HH:mm:ss.fff} [{(Level == LogLevel.Error ? "ERROR" : "info")}] {Message}";
}
