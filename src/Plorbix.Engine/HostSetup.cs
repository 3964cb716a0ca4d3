namespace Plorbix.Engine;

/// <summary>What one run of the game is given, whichever host runs it.</summary>
public sealed record HostSetup
{
    /// <summary>Preferences, log, analytics and pictures live here.</summary>
    public required string dataDir { get; init; }
    /// <summary>Seeds the shared random generator; none leaves it seeded from the clock.</summary>
    public int? seed { get; init; }
    /// <summary>Plays in this language instead of the system's.</summary>
    public string? lang { get; init; }
    public bool testMode { get; init; }
    /// <summary>Quit signals (SIGTERM, SIGINT, SIGHUP) close the game as its close button does; the desktop run only.</summary>
    public bool quitSignals { get; init; }
    /// <summary>The preferences are written beside the frame (off: in the frame's flush, as a test wants to read them).</summary>
    public bool backgroundWrites { get; init; } = true;
    /// <summary>Each write of the preferences waits for the disk itself, so a power cut cannot undo it (off: the system's cache).</summary>
    public bool durableWrites { get; init; } = true;
    /// <summary>
    /// Set when the folder can be read but not written (a read-only home): this run reads it, plays, and
    /// writes nothing in it, not even its log. The text says why, for the log.
    /// </summary>
    public string? readOnlyReason { get; init; }
    /// <summary>The log's first line (which game and build), when the run should say it.</summary>
    public string? banner { get; init; }

    /// <summary>Devices to use instead of the desktop's own (the headless host records instead of acting).</summary>
    public ILogSink? log { get; init; }
    public IAnalyticsSink? analytics { get; init; }
    public IAudioOut? audio { get; init; }
    public ILinkOpener? links { get; init; }
}
