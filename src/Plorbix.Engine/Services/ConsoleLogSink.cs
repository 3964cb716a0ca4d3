/*
 * Prints log messages to the console.
 */
namespace Plorbix.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Only Error goes to stderr, warnings to stdout.
    /// </summary>
    public void Write(LogLevel level, string message) =>
        (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine($"[{level}] {message}");
}
