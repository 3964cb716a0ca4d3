namespace Plorbix.Engine.Testing;

/// <summary>Keeps every log line, so a test can read what the game said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = new();
    public void Write(LogLevel level, string message) => lines.Add((level, message));
}

/// <summary>Keeps every analytics event with a copy of its values.</summary>
public sealed class MemoryAnalytics : IAnalyticsSink
{
    public readonly List<(string name, Dictionary<string, object> values)> events = new();
    public void Event(string name, IReadOnlyDictionary<string, object> values) => events.Add((name, new Dictionary<string, object>(values)));
}

/// <summary>Remembers the links the game opened instead of starting a browser.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> opened = new();
    /// <summary>Plays a machine with no browser: every link fails.</summary>
    public bool noBrowser;

    public void Open(string url)
    {
        opened.Add(url);
        if (noBrowser) LinkOpener.Failed(url);
    }
}
