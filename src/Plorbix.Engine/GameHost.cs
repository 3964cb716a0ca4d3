namespace Plorbix.Platform;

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

    /// <summary>Devices to use instead of the desktop's own (the headless host records instead of acting).</summary>
    public ILogSink? log { get; init; }
    public IAnalyticsSink? analytics { get; init; }
    public IAudioOut? audio { get; init; }
    public ILinkOpener? links { get; init; }
}

/// <summary>
/// The part of starting a game that every host shares: a clean process state, then the data folder,
/// log, analytics, preferences, sound, links, clocks, random seed, language and test mode, wired in one
/// order. The window host and the headless host add only the window, input, drawing and the clock.
/// </summary>
public abstract class GameHost : IDisposable
{
    public readonly string dataDir;
    FileLogSink? fileLog;

    protected GameHost(HostSetup setup)
    {
        ProcessState.ResetAll();
        Directory.CreateDirectory(setup.dataDir);
        DataFolder.Use(setup.dataDir);
        dataDir = DataFolder.Path;
        Log.Use(setup.log ?? (fileLog = new FileLogSink(Path.Combine(dataDir, "plorbix.log"))));
        Analytics.Use(setup.analytics ?? new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl")));
        if (setup.audio is not null) AudioOut.Use(setup.audio);
        if (setup.links is not null) LinkOpener.Use(setup.links);
        PrefsStore.Use(new JsonPrefsStore(PrefsPath));
        ReactiveClock.Install();
        if (setup.seed is int seed) Rand.Seed(seed);
        if (setup.lang is not null) SystemLanguage.Force(setup.lang);
        App.testMode = setup.testMode;
    }

    public string PrefsPath => Path.Combine(dataDir, "prefs.json");

    /// <summary>True once the game has asked to quit and the loop has let it.</summary>
    public bool Quit => Engine.Quit;

    public virtual void Dispose()
    {
        fileLog?.Dispose();
        fileLog = null;
    }
}
