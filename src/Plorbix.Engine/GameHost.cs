namespace Plorbix.Engine;

/// <summary>
/// The part of starting a game that every host shares: a clean process state, then the data folder,
/// log, analytics, preferences, sound, links, clocks, random seed, language and test mode, wired in one
/// order. The window host and the headless host add only the window, input, drawing and the clock.
/// </summary>
public abstract class GameHost : IDisposable
{
    public readonly string dataDir;
    FileLogSink? fileLog;
    JsonLinesAnalytics? fileAnalytics;
    DataFolderLock folderLock;
    double nextLockTry;
    /// <summary>How often a run that does not hold its folder looks whether the other game has gone, in seconds.</summary>
    public const double LockRetrySeconds = 1;
    readonly JsonPrefsStore prefs;
    readonly bool quitSignals;

    /// <exception cref="DataFolderException">the data folder cannot be used</exception>
    protected GameHost(HostSetup setup)
    {
        ProcessState.ResetAll();
        var readOnly = setup.readOnlyReason;
        if (readOnly is null && DataFolder.Problem(setup.dataDir) is { } problem) throw new DataFolderException(setup.dataDir, problem);
        if (readOnly is not null && !Directory.Exists(setup.dataDir)) throw new DataFolderException(setup.dataDir, "it does not exist");
        DataFolder.Use(setup.dataDir);
        dataDir = DataFolder.Path;
        Log.Use(setup.log ?? (readOnly is not null ? new ConsoleLogSink() : fileLog = new FileLogSink(Path.Combine(dataDir, "plorbix.log"))));
        if (setup.banner is not null) Log.Info(setup.banner);
        Analytics.Use(setup.analytics ?? (readOnly is not null ? new NullAnalytics() : fileAnalytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"))));
        if (setup.audio is not null) AudioOut.Use(setup.audio);
        if (setup.links is not null) LinkOpener.Use(setup.links);
        folderLock = readOnly is not null ? DataFolderLock.NotTaken(readOnly) : DataFolderLock.Take(dataDir);
        if (readOnly is not null)
        {
            DataFolder.CannotWrite = true;
            Log.Warning($"The data folder {dataDir} cannot be written ({readOnly}): this run reads it, plays, and saves nothing");
        }
        else if (!folderLock.Held)
        {
            DataFolder.InUseElsewhere = true;
            Log.Warning($"The game is already running with the data folder {dataDir} ({folderLock.Why}): this run saves nothing");
        }
        PrefsStore.Use(prefs = new JsonPrefsStore(PrefsPath, readOnly: !folderLock.Held, background: setup.backgroundWrites, durable: setup.durableWrites));
        if (!folderLock.Held && readOnly is null) EngineLoop.FrameBegin += TryTakeOver;
        if (quitSignals = setup.quitSignals) QuitSignal.Install();
        ReactiveClock.Install();
        if (setup.seed is int seed) Rand.Seed(seed);
        if (setup.lang is not null) SystemLanguage.Force(setup.lang);
        App.testMode = setup.testMode;
    }

    public string PrefsPath => Path.Combine(dataDir, "prefs.json");

    /// <summary>
    /// Once a second while another game holds the folder: when it has gone (quit, crashed, killed), this
    /// run takes the folder, reads it again so the other game's last save is not undone, and writes from then on.
    /// </summary>
    void TryTakeOver()
    {
        if (Time.unscaledTimeAsDouble < nextLockTry) return;
        nextLockTry = Time.unscaledTimeAsDouble + LockRetrySeconds;
        var taken = DataFolderLock.Take(dataDir);
        if (!taken.Held) return;
        EngineLoop.FrameBegin -= TryTakeOver;
        folderLock.Dispose();
        folderLock = taken;
        DataFolder.InUseElsewhere = false;
        var changed = prefs.TakeOver();
        Log.Info($"The other game on the data folder {dataDir} has ended: this run saves from now on (the folder read again, {changed.Count} value(s) taken from it)");
        DataFolder.RaiseTakenOver(changed);
    }

    /// <summary>True once the game has asked to quit and the loop has let it.</summary>
    public bool Quit => EngineLoop.Quit;

    /// <summary>True when this run writes nothing to its data folder: another game holds it.</summary>
    public bool ReadOnly => !folderLock.Held;

    public virtual void Dispose()
    {
        // A write still on its way finishes before the folder is let go.
        prefs.WaitForWrites();
        if (quitSignals) QuitSignal.Uninstall();
        EngineLoop.FrameBegin -= TryTakeOver;
        folderLock.Dispose();
        fileAnalytics?.Dispose();
        fileLog?.Dispose();
        fileLog = null;
    }
}
