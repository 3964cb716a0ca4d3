namespace Plorbix.Engine.Testing;

/// <summary>Keeps every log line, so a test can read what the game said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = new();
    public void Write(LogLevel level, string message) => lines.Add((level, message));
}
