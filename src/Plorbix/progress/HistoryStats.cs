namespace Plorbix.Progress;

/// <summary>What the statistics panel shows, worked out from the history.</summary>
public sealed class HistoryStats
{
    public const int ChartGames = 50;

    /// <summary>Games played, best and average score in one mode.</summary>
    public readonly record struct ModeStats(int games, int best, int average);

    public int games;
    public double seconds;
    public ModeStats timer, step;
    /// <summary>The scores of the last <see cref="ChartGames"/> games, oldest first.</summary>
    public readonly List<int> last = new();
    /// <summary>The names of those games' replays (none for a game played before replays were kept).</summary>
    public readonly List<string?> lastReplay = new();
    /// <summary>Which of <see cref="last"/> is the best (the latest of equals), or -1 when there are none.</summary>
    public int lastBest = -1;
    public double lastAverage;

    public static HistoryStats From(IReadOnlyList<HistoryEntry> history)
    {
        var s = new HistoryStats { games = history.Count };
        long timerSum = 0, stepSum = 0;
        int timerGames = 0, stepGames = 0, timerBest = 0, stepBest = 0;
        foreach (var e in history)
        {
            s.seconds += e.seconds;
            if (e.IsStep) { stepGames++; stepSum += e.score; stepBest = Math.Max(stepBest, e.score); }
            else { timerGames++; timerSum += e.score; timerBest = Math.Max(timerBest, e.score); }
        }
        s.timer = new(timerGames, timerBest, timerGames > 0 ? (int)Math.Round((double)timerSum / timerGames) : 0);
        s.step = new(stepGames, stepBest, stepGames > 0 ? (int)Math.Round((double)stepSum / stepGames) : 0);
        long lastSum = 0;
        for (int i = Math.Max(0, history.Count - ChartGames); i < history.Count; i++)
        {
            int score = history[i].score;
            if (s.lastBest < 0 || score >= s.last[s.lastBest]) s.lastBest = s.last.Count;
            s.last.Add(score);
            s.lastReplay.Add(history[i].replay);
            lastSum += score;
        }
        s.lastAverage = s.last.Count > 0 ? (double)lastSum / s.last.Count : 0;
        return s;
    }
}
