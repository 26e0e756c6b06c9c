/*
 * Sorts log lines; LogEntry prints Error in capitals, Info in lowercase.
 */
namespace Corvalune.Engine.Logging;

public enum LogLevel
{
    Info,
    Error,
}
