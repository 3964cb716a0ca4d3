namespace Plorbix.Tests.Replays;

/// <summary>A game played in two parts (over two launches, or left for the menu) is one replay, and it plays through both to the game's end.</summary>
public class ContinuedReplayTests
{
    static HeadlessHost Launch(string dir, int seed) => new(dir, dt: 1f / 30f, seed: seed, writesBeside: true, beforeBoot: () =>
    {
        PrefsStore.SetInt("GameModeStep", 1);
        PrefsStore.SetInt("policy_accept", 1);
        App.testMode = true;
    });

    [Theory]
    [InlineData("quit")]  // the window closed at the pause, the game continued at the next launch
    [InlineData("left")]  // left for the menu at the pause, and continued from it
    public void A_game_played_in_two_parts_is_one_replay_reaching_the_same_end(string how)
    {
        Scenes.RegisterAll();
        var dir = Directory.CreateTempSubdirectory("plorbix-continued-").FullName;
        var replays = Path.Combine(dir, ReplayFiles.FolderName);
        var found = new List<Recorded>();
        var host = Launch(dir, 41);
        try
        {
            // The first part: some moves (a boost among them), then the pause.
            var bot = new AutoPlayer(41, boostChance: 0.1);
            PointerDriver.Use(bot);
            host.Boot(GameScene.Name);
            GameReplays.Ended += (r, o) => found.Add(new Recorded(r, o));
            host.StepUntil(() => bot.drags >= 12 && bot.boostsFired.Sum() > 0 && GameManager.Inst!.isGameOn.Value && bot.Idle, 300);
            PointerDriver.Use(null);
            int movesBefore = GameManager.Inst!.progress.moves;
            host.ClickWhenReady("PauseButton");
            if (how == "quit")
            {
                host.Close();
                host.StepUntil(() => host.Quit);
                host.Dispose();
                host = Launch(dir, 42);
                GameReplays.Ended += (r, o) => found.Add(new Recorded(r, o));
                host.Boot(GameScene.Name);
            }
            else
            {
                host.ClickWhenReady("MenuButton");
                host.StepUntilScene(StartScene.Name);
                host.ClickWhenReady("PlayButton");
                host.ClickWhenReady("ContinueButton");
                host.StepUntilScene(GameScene.Name);
                host.StepUntil(() => GameManager.Inst is not null);
            }
            var firstPart = Assert.Single(ReplayFiles.List(replays));
            Assert.Equal(movesBefore, GameManager.Inst!.progress.moves);

            // The bot plays the saved game on to its result.
            found.Clear();
            PointerDriver.Use(new AutoPlayer(42, takeChance: 1));
            for (int i = 0; found.Count == 0; i++)
            {
                host.Frame();
                if (i > 200_000) throw new InvalidOperationException("the continued game did not end");
            }
            PointerDriver.Use(null);
            var game = Assert.Single(found);
            Assert.Equal([how, HistoryEntry.EndResult], game.replay.Parts.Select(p => p.header.end));
            // One file for the game, named for when it began, and its history line names it.
            var kept = Assert.Single(ReplayFiles.List(replays));
            Assert.NotEqual(firstPart.path, kept.path);
            Assert.Equal(Path.GetFileName(firstPart.path)[..19], Path.GetFileName(kept.path)[..19]);
            Assert.Equal(Path.GetFileName(kept.path), game.outcome.history!.replay);
            Assert.Equal(game.outcome.history.score, kept.score);

            // Read back from its file, it plays both parts to the same score, saved game and history line.
            var read = ReplayPlayer.Open(kept.path, out var refusal);
            Assert.Null(refusal);
            Assert.Equal(2, read!.Parts.Count());
            host.Dispose();
            ReplayPlaybackTests.AssertSame(game with { replay = read }, how);
        }
        finally
        {
            PointerDriver.Use(null);
            host.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
