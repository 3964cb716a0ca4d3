namespace Plorbix.Tests.Replays;

/// <summary>A game played over two launches is one replay, and it plays through both to the game's end.</summary>
public class ContinuedReplayTests
{
    static HeadlessHost Launch(string dir, int seed) => new(dir, dt: 1f / 30f, seed: seed, writesBeside: true, beforeBoot: () =>
    {
        PrefsStore.SetInt("GameModeStep", 1);
        App.testMode = true;
    });

    [Fact]
    public void A_game_quit_at_the_pause_and_finished_at_the_next_launch_is_one_replay_reaching_the_same_end()
    {
        Scenes.RegisterAll();
        var dir = Directory.CreateTempSubdirectory("plorbix-continued-").FullName;
        var replays = Path.Combine(dir, ReplayFiles.FolderName);
        int movesBefore;
        try
        {
            // The first launch: some moves (a boost among them), then the pause, and the window is closed.
            using (var host = Launch(dir, 41))
            {
                var bot = new AutoPlayer(41, boostChance: 0.1);
                PointerDriver.Use(bot);
                host.Boot(GameScene.Name);
                host.StepUntil(() => bot.drags >= 12 && bot.boostsFired.Sum() > 0 && GameManager.Inst!.isGameOn.Value && bot.Idle, 300);
                PointerDriver.Use(null);
                movesBefore = GameManager.Inst!.progress.moves;
                host.ClickWhenReady("PauseButton");
                Assert.True(GameManager.Inst!.isPause.Value);
                host.Close();
                host.StepUntil(() => host.Quit);
            }
            var firstPart = Assert.Single(ReplayFiles.List(replays));

            // The next launch goes on with the saved game, and the bot plays it to its result.
            var found = new List<Recorded>();
            using (var host = Launch(dir, 42))
            {
                GameReplays.Ended += (r, o) => found.Add(new Recorded(r, o));
                PointerDriver.Use(new AutoPlayer(42, takeChance: 1));
                host.Boot(GameScene.Name);
                Assert.Equal(movesBefore, GameManager.Inst!.progress.moves);
                for (int i = 0; found.Count == 0; i++)
                {
                    host.Frame();
                    if (i > 200_000) throw new InvalidOperationException("the continued game did not end");
                }
                PointerDriver.Use(null);
            }
            var game = Assert.Single(found);
            Assert.Equal(["quit", HistoryEntry.EndResult], game.replay.Parts.Select(p => p.header.end));
            // One file for the game, named for when it began, and its history line names it.
            var kept = Assert.Single(ReplayFiles.List(replays));
            Assert.NotEqual(firstPart.path, kept.path);
            Assert.Equal(Path.GetFileName(firstPart.path)[..19], Path.GetFileName(kept.path)[..19]);
            Assert.Equal(Path.GetFileName(kept.path), game.outcome.history!.replay);
            Assert.Equal(game.outcome.score, kept.score);

            // Read back from its file, it plays both parts to the same score, saved game and history line.
            var read = ReplayPlayer.Open(kept.path, out var refusal);
            Assert.Null(refusal);
            Assert.Equal(2, read!.Parts.Count());
            ReplayPlaybackTests.AssertSame(game with { replay = read }, "continued game");
        }
        finally { Directory.Delete(dir, true); }
    }
}
