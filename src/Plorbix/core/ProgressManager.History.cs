using System.Globalization;
using Plorbix.Progress;

namespace Plorbix.Core;

/// <summary>The tally of the game in progress (moves, time, continue) and its line in the history when it ends.</summary>
public partial class ProgressManager : IUpdatable
{
    /// <summary>
    /// The tally of the stored game, kept beside the record as "moves seconds continued" so a game continued
    /// from the menu goes into the history whole; an earlier build ignores it.
    /// </summary>
    public const string TallyKey = "saveTally";

    public int moves;
    public double secondsPlayed;
    public bool continueTaken;
    bool historyWritten;

    /// <summary>Counts play time: only while the game is on (not paused, not at the offer or the result).</summary>
    public void Update()
    {
        if (GameManager.Inst is { } gm && gm.isGameOn.Value) secondsPlayed += Time.deltaTime;
    }

    void LoadTally()
    {
        (moves, secondsPlayed, continueTaken) = (0, 0, false);
        if (ds.isContinueGame && !isTutorialGame && ReadTally() is { } t) (moves, secondsPlayed, continueTaken) = t;
        if (loadedOffer is OfferStage.Taken or OfferStage.Used) continueTaken = true;
    }

    static (int moves, double seconds, bool continued)? ReadTally()
    {
        var parts = PrefsStore.GetString(TallyKey, "").Split(' ');
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s >= 0
            && parts[2] is "0" or "1")
            return (m, s, parts[2] == "1");
        return null;
    }

    void StoreTally() =>
        PrefsStore.SetString(TallyKey, string.Create(CultureInfo.InvariantCulture, $"{moves} {Math.Round(secondsPlayed, 1)} {(continueTaken ? 1 : 0)}"));

    /// <summary>The game has ended at the result panel (after the record check): its line goes into the history.</summary>
    public void RecordResult() => RecordEnd(HistoryEntry.EndResult);

    /// <summary>A new game is started over this one: it goes into the history as abandoned, once, and never a lesson.</summary>
    public void RecordAbandoned() => RecordEnd(HistoryEntry.EndAbandoned);

    void RecordEnd(string end)
    {
        if (historyWritten || isTutorialGame) return;
        historyWritten = true;
        bool step = KPreferences.gameModeStep.Value;
        GameHistory.Append(Entry(end, step, KPreferences.startNumBlock.Value, score.Value, ds.bestScore, moves, secondsPlayed, continueTaken)
            with
        { replay = ReplayRecorder.Current?.NameFor(step ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer, score.Value) });
    }

    /// <summary>
    /// The saved game the menu is about to replace with a new one: it goes into the history as abandoned,
    /// with the tally stored beside it.
    /// </summary>
    public static void RecordAbandoned(DataSave saved)
    {
        var t = ReadTally() ?? (0, 0, false);
        int stage = PrefsStore.GetInt(OfferKey, 0);
        bool continued = t.continued || stage is (int)OfferStage.Taken or (int)OfferStage.Used;
        // Its parts played so far were kept as one replay, which the saved game names.
        var replay = PrefsStore.GetString(ReplayFiles.SavedGameKey, "");
        GameHistory.Append(Entry(HistoryEntry.EndAbandoned, saved.stepMode, saved.startNumberBlock, saved.score,
            saved.bestScore, t.moves, t.seconds, continued) with
        { replay = ReplayFiles.IsKeptName(replay) ? replay : null });
    }

    static HistoryEntry Entry(string end, bool step, int start, int score, int best, int moves, double seconds, bool continued) => new()
    {
        date = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        mode = step ? HistoryEntry.ModeStep : HistoryEntry.ModeTimer,
        start = start,
        score = score,
        best = best,
        moves = moves,
        seconds = Math.Round(seconds, 1),
        continued = continued,
        seed = Rand.RunSeed,
        version = AppVersion.Text,
        end = end,
    };
}
