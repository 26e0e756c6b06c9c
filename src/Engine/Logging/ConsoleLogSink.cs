/*
 * Prints log entries to the console, errors on standard error.
 */
namespace Corvalune.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        // Looked up per entry, so a later Console.SetOut or SetError applies.
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(entry.ToString());
    }
}
