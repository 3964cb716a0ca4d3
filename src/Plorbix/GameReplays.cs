using System.Globalization;
using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Screens;

namespace Plorbix;

/// <summary>
/// Records every game the game scene plays, from its first frame to the scene's end, and keeps it in the
/// replays folder: the seed and the draws made before, the preferences it began with (the saved game, the
/// best, the coins, the settings), the difficulty it inherited, then its frames.
/// </summary>
public static class GameReplays
{
    /// <summary>Every game that ended with its recording; the soak and the tests listen.</summary>
    public static event Action<Replay, GameOutcome>? Ended;
    /// <summary>Every game a replay played back to its end; the player and the tests listen.</summary>
    public static event Action<GameOutcome>? PlayedBack;

    /// <summary>The recording kept at its game's result, and where; the scene's end writes the rest over it.</summary>
    static (ReplayRecorder rec, string path)? keptAtResult;

    static GameReplays() => ProcessState.Register(static () => { Ended = null; PlayedBack = null; keptAtResult = null; });

    /// <summary>Registers the game scene so that each load of it is recorded (or, during a replay, watched).</summary>
    public static void Register() => SceneManager.Register(GameScene.Name, Build);

    static void Build(Scene scene)
    {
        // A lesson is recorded too, since it may become the player's game; one that does not is let go at
        // the scene's end. A run that cannot write its folder keeps nothing.
        bool record = !ReplayPlayback.Active && ReplayFiles.CanWrite;
        if (record)
        {
            bool lesson = Tutorial.isDue;
            // A lesson never goes on with the saved game, whose replay the saved game still names for its own continue.
            string savedReplay = PrefsStore.GetString(ReplayFiles.SavedGameKey, "");
            ReplayRecorder.Begin(StartHeader() with { lesson = lesson });
            if (lesson && savedReplay.Length > 0) PrefsStore.SetString(ReplayFiles.SavedGameKey, savedReplay);
        }
        GameScene.Build(scene);
        var gm = SceneManager.FindFirst<GameManager>();
        if (gm is not null) new GameObject("ReplayMark").AddComponent(new ReplayMark { gm = gm });
    }

    /// <summary>What a game begins with, besides the frames it is then given.</summary>
    public static ReplayHeader StartHeader()
    {
        var (sequence, draws) = Rand.State;
        var settings = SettingsBase.Asset;
        return new ReplayHeader
        {
            game = AppVersion.Text,
            seed = sequence,
            draws = draws,
            runSeed = Rand.RunSeed,
            mode = KPreferences.gameModeStep.Value ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer,
            start = KPreferences.startNumBlock.Value,
            skin = KPreferences.colorSkin.Value,
            lang = SystemLanguage.Current,
            testMode = App.testMode,
            prefs = (PrefsStore.Current as JsonPrefsStore)?.Snapshot() ?? "{}",
            date = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            rowTime = settings.timeAddRow,
            rowMoves = settings.countStepForNewRow,
        };
    }

    /// <summary>
    /// Ends the recording of the game under way here and now, with what went wrong: the soak keeps it for a
    /// bug report, and playing it back comes to the same frame. None when nothing is being recorded.
    /// </summary>
    public static Replay? Cut(string fault)
    {
        if (ReplayRecorder.Current is not { } rec) return null;
        var progress = GameManager.Inst?.progress;
        string mode = KPreferences.gameModeStep.Value ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer;
        return rec.Finish(h => h with
        {
            mode = mode,
            start = KPreferences.startNumBlock.Value,
            score = progress?.score.Value ?? 0,
            end = "fault",
            fault = fault,
        }, alone: true);
    }

    /// <summary>
    /// The game has reached its result (its history line is written): its replay, to this frame, is kept now,
    /// so a kill at the result panel loses nothing; the scene's end completes the same file.
    /// </summary>
    internal static void ResultReached(GameManager gm)
    {
        if (ReplayPlayback.Active || ReplayRecorder.Current is not { } rec || keptAtResult?.rec == rec) return;
        var progress = gm.progress;
        // A lesson, or a game lost before its first move, is nothing to watch again.
        if (progress.isTutorialGame || (rec.name is null && progress.moves == 0)) return;
        string mode = KPreferences.gameModeStep.Value ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer;
        int score = progress.score.Value;
        var replay = rec.SoFar(h => h with { mode = mode, start = KPreferences.startNumBlock.Value, score = score, end = HistoryEntry.EndResult });
        var path = Keep(rec, replay, mode, score);
        if (path is null) return;
        keptAtResult = (rec, path);
    }

    /// <summary>The game scene is ending (or the game quits): the game's recording is kept, or a replay's end is told.</summary>
    internal static void SceneEnded(GameManager gm, bool quit)
    {
        var progress = gm.progress;
        var outcome = new GameOutcome(progress.score.Value, PrefsStore.GetString(ProgressManager.DataNameDefault, ""), GameHistory.Last);
        if (ReplayPlayback.Active)
        {
            PlayedBack?.Invoke(outcome);
            return;
        }
        if (ReplayRecorder.Current is not { } rec) return;
        string mode = KPreferences.gameModeStep.Value ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer;
        bool named = rec.name is not null;
        string end = quit ? "quit" : gm.isResult.Value ? HistoryEntry.EndResult : named ? HistoryEntry.EndAbandoned : "left";
        var replay = rec.Finish(h => h with { mode = mode, start = KPreferences.startNumBlock.Value, score = progress.score.Value, end = end });
        // Kept at its result already: the frames after it (the board settling) go over that file, under its name.
        if (keptAtResult is { } done && done.rec == rec)
        {
            keptAtResult = null;
            ReplayFiles.Replace(replay, done.path);
            Ended?.Invoke(replay, outcome);
            return;
        }
        // The game goes on at a later launch (or from the menu): the part played then is joined to this replay.
        bool goesOn = progress.ds.isContinueGame && !progress.isTutorialGame && !gm.isResult.Value;
        // A game that ended as a lesson, or one left before its first move, is nothing to watch again.
        if (progress.isTutorialGame || (!named && progress.moves == 0))
        {
            if (goesOn && rec.EarlierName is { } kept) PrefsStore.SetString(ReplayFiles.SavedGameKey, kept);
            return;
        }
        var path = Keep(rec, replay, mode, progress.score.Value);
        if (path is not null && goesOn) PrefsStore.SetString(ReplayFiles.SavedGameKey, Path.GetFileName(path));
        Ended?.Invoke(replay, outcome);
    }

    /// <summary>Keeps a game's replay under its name; the file of its earlier parts, now inside it, goes.</summary>
    static string? Keep(ReplayRecorder rec, Replay replay, string mode, int score)
    {
        var path = ReplayFiles.Keep(replay, rec.NameFor(mode, score));
        if (path is not null && rec.EarlierName is { } old && old != Path.GetFileName(path)) ReplayFiles.Remove(old);
        return path;
    }
}
