/*
 * Checks the statistics panel against a history file whose figures can be worked out by hand. One
 * test opens it from the title with no games played; the other writes 60 games, loses one more in
 * the scene and opens the panel from the result. The expected totals come from the whole history,
 * while the chart's bars, best and average come from the last fifty games alone.
 */
using System.Globalization;
using Plorbix;
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Screens;

/// <summary>The statistics panel: opened from the title and from the result, its figures and chart read from the history file.</summary>
public class StatsScreenTests
{
    /// <summary>Writes <paramref name="scores"/> as the history, alternating timer and step games, 65 s each.</summary>
    static void History(string dir, params int[] scores)
    {
        Directory.CreateDirectory(dir);
        // The doubled dollar sign makes single braces plain JSON and double braces the inserted
        // values. Each game is one line, oldest first: even indexes are timer games, odd ones step
        // games.
        var lines = scores.Select((s, i) => string.Create(CultureInfo.InvariantCulture,
            $$"""{"date":"2026-12-01T10:00:00Z","mode":"{{(i % 2 == 0 ? "timer" : "step")}}","start":0,"score":{{s}},"best":0,"moves":9,"seconds":65,"continued":false,"version":"1.0.0","end":"result"}"""));
        File.WriteAllLines(Path.Combine(dir, GameHistory.FileName), lines);
    }

    /// <summary>
    /// Only makes up a path, unique to each call so that runs don't read each other's history;
    /// History creates the directory.
    /// </summary>
    static string Dir() => Path.Combine(Path.GetTempPath(), "plorbix-stats-" + Guid.NewGuid().ToString("N"));

    static string TextOf(HeadlessHost host, string name) => host.Get(name).GetComponent<Text>()!.text;

    [Theory]
    [InlineData("en", "0 min")]
    [InlineData("ru", "0 мин")]
    public void On_a_first_launch_the_title_opens_an_empty_panel_that_says_so_and_closes(string lang, string time)
    {
        using var f = new StartFixture(() => StartFixture.Returning(), lang: lang);
        f.Settle();
        f.host.Click("StatsButton");
        f.host.Frame();
        Assert.True(f.Shown("Stats"));
        Assert.True(f.Shown("StatsEmpty"));
        Assert.False(f.Shown("StatsChart"));
        // With no games the count and time read as zero, but a best or an average has no value and
        // shows a dash.
        Assert.Equal(("0", time, "—", "—"), (TextOf(f.host, "StatsGamesText"), TextOf(f.host, "StatsTimeText"),
            TextOf(f.host, "StatsTimerBestText"), TextOf(f.host, "StatsStepAverageText")));
        f.host.Click("StatsClose");
        f.host.Frame();
        Assert.False(f.Shown("Stats"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_result_opens_the_figures_and_a_chart_of_the_last_fifty_games_with_the_best_marked()
    {
        var dir = Dir();
        // 60 games: the ten oldest, the 9000 among them, fall off the chart but still count.
        var scores = Enumerable.Range(0, 60).Select(i => i == 3 ? 9000 : i == 40 ? 800 : 100 + i).ToArray();
        // Written before the fixture boots on the same directory, so the game lost below is added
        // as the 61st entry.
        History(dir, scores);
        using (var f = new ScreensFixture(dataDir: dir))
        {
            f.gm.lostContinueChance = 0;
            f.Overflow();
            f.host.ClickWhenReady("ResultStatsButton");
            f.host.Frame();
            Assert.True(f.Shown("Stats"));

            var all = GameHistory.ReadAll().Select(e => e.score).ToList();
            Assert.Equal(61, all.Count);
            // The game just lost ran in timer mode, so its score joins the even entries. The 9000
            // sits at index 3, a step game, and must not appear here; the 800 at index 40 may.
            int timerBest = all.Where((_, i) => i % 2 == 0 && i < 60).Append(f.progress.score.Value).Max();
            Assert.Equal("61", TextOf(f.host, "StatsGamesText"));
            // 60 games of 65 s are 3900 s, or 65 minutes; the short game just lost must not add
            // another minute.
            Assert.Equal("1 h 5 min", TextOf(f.host, "StatsTimeText"));
            Assert.Equal(timerBest.ToString(), TextOf(f.host, "StatsTimerBestText"));
            var stepGames = scores.Where((_, i) => i % 2 == 1).ToList();
            // The 30 step games sum to 12797 with the 9000 among them: 426.6 on average, shown as
            // 427.
            Assert.Equal(((int)Math.Round(stepGames.Average())).ToString(), TextOf(f.host, "StatsStepAverageText"));

            var screen = StatsScreen.Inst!;
            var shown = screen.bars.Where(b => b.gameObject.activeInHierarchy).ToList();
            Assert.Equal(50, shown.Count);
            // The last game is the rightmost bar; the 800 is the tallest of the fifty and the only one in the best colour.
            var tallest = shown.OrderByDescending(b => b.rect.size.Y).First();
            // Of 61 games the first 11 are off the chart, so game 40 stands at bar 40 - 11 = 29.
            Assert.Same(screen.bars[40 - 11], tallest);
            Assert.Equal(new[] { tallest }, shown.Where(b => b.color == Theme.Accent));
            Assert.Equal("800", screen.bestText.text);
            Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First.rect.localPosition.X < p.Second.rect.localPosition.X));
            // The average line crosses the chart at the average's height.
            var last50 = all.Skip(11).ToList();
            var area = screen.chart.rect.size;
            // Positions are measured from the chart's centre, so its bottom is at minus half the
            // height, and the tallest score, 800, spans the full height. If the lost game scored
            // 0, the average is 7275 / 50 = 145.5 and the line lies about 18% of the way up.
            Assert.Equal(-area.Y / 2 + area.Y * (float)last50.Average() / 800, screen.averageLine.rect.localPosition.Y, 1f);
            Assert.Equal($"average {Math.Round(last50.Average())}", screen.averageText.text);
            Assert.False(f.Shown("StatsEmpty"));
        }
        // Runs after the fixture is disposed, since this is the directory the game keeps its data
        // in.
        Directory.Delete(dir, true);
    }
}
