/*
 * Goes through a first launch from consent to lesson, finishes or skips the lesson, and lets the
 * bot play the game that follows to its result. The outcome is captured before the host is
 * disposed, then the replay named by the last history line is read from disk and played back
 * against it. Both cases share one path except for how the lesson ends.
 */
using System.Text.Json;
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Replays;

/// <summary>The first launch's lesson turns into the player's game in the same scene: that game has its replay too.</summary>
public class LessonReplayTests
{
    [Theory]
    [InlineData("played to its end", 61)]
    [InlineData("skipped", 62)]
    public void The_game_the_lesson_became_is_kept_as_a_replay_that_plays_back_the_same(string how, int seed)
    {
        Scenes.RegisterAll();
        var dir = Directory.CreateTempSubdirectory("plorbix-lesson-replay-").FullName;
        try
        {
            GameOutcome atResult;
            // No preferences are stored before boot, unlike in the other replay tests, so the
            // consent panel appears and the lesson starts.
            using (var host = new HeadlessHost(dir, seed: seed, writesBeside: true, beforeBoot: () => App.testMode = true))
            {
                // A first launch: the consent, then the lesson.
                host.Boot(StartScene.Name);
                host.StepUntil(() => Screens.ScreensFixture.CoverLifted() && host.Find("Policy(Clone)") is { activeInHierarchy: true }, 30f);
                var panel = host.Get("Policy(Clone)");
                host.Click(panel.Find("Tick")!);
                host.Click(panel.Find("AcceptButton")!);
                host.StepUntilScene(GameScene.Name);
                // Taken once and used up to the result, which holds only because the lesson
                // becomes the player's game without a change of scene.
                var gm = GameManager.Inst!;
                Assert.True(gm.tutorial.isActive.Value);
                host.Step(2f);
                if (how == "skipped") host.ClickWhenReady("TutorialSkip");
                else
                {
                    // Each drag names the cells the pointer passes in order. This one climbs
                    // column 1 to height 2, crosses to column 4, comes down to the floor and ends
                    // at (5, 0), where the other three end too.
                    FirstLaunchTests.DragThrough(host, (1, 0), (1, 1), (1, 2), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
                    FirstLaunchTests.DragThrough(host, (2, 0), (2, 1), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
                    FirstLaunchTests.DragThrough(host, (3, 1), (4, 1), (4, 0), (5, 0));
                    FirstLaunchTests.DragThrough(host, (3, 0), (4, 0), (5, 0));
                }
                // The lesson must be over before the bot takes the pointer, or the game measured
                // below would not be the player's own.
                Assert.False(gm.tutorial.isActive.Value);
                Assert.False(gm.progress.isTutorialGame);

                // The board is the player's game now: played on to its result.
                PointerDriver.Use(new AutoPlayer(seed, takeChance: 0));
                host.StepUntil(() => gm.isResult.Value, 3000f);
                PointerDriver.Use(null);
                host.Step(1f);
                // Must be read inside the using block, while the manager and the preferences still
                // belong to this host.
                atResult = new GameOutcome(gm.progress.score.Value, PrefsStore.GetString(ProgressManager.DataNameDefault, ""), GameHistory.Last);
                Assert.Empty(host.Errors);
            }

            using var line = JsonDocument.Parse(File.ReadLines(Path.Combine(dir, GameHistory.FileName)).Last());
            Assert.Equal(HistoryEntry.EndResult, line.RootElement.GetProperty("end").GetString());
            // TryGetProperty lets a line without a replay fail with the whole line in the message,
            // where GetProperty would only throw.
            Assert.True(line.RootElement.TryGetProperty("replay", out var named) && named.GetString() is not null,
                $"{how}: the history line names no replay: {line.RootElement.GetRawText()}");
            var path = Path.Combine(dir, ReplayFiles.FolderName, named.GetString()!);
            Assert.True(File.Exists(path), $"{how}: the history line names {named.GetString()}, which was not kept");
            var read = ReplayPlayer.Open(path, out var refusal);
            Assert.Null(refusal);
            // The header has to tell that the recording began in a lesson, and the playback below
            // must still reach the same end.
            Assert.True(read!.header.lesson);
            ReplayPlaybackTests.AssertSame(new Recorded(read, atResult), $"the lesson {how}, then the game");
        }
        finally
        {
            PointerDriver.Use(null);
            Directory.Delete(dir, true);
        }
    }
}
