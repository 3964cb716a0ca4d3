using Plorbix.Tests.Window;

namespace Plorbix.Tests.Replays;

/// <summary>--replay in the real game: a recorded game played in its window to its score, and a file that is no replay refused before any window opens.</summary>
public class ReplayWindowTests
{
    static string Dir() => Directory.CreateTempSubdirectory("plorbix-replay-window-").FullName;

    [Fact]
    public void A_file_that_cannot_be_played_is_refused_with_its_reason_and_status_2()
    {
        var dir = Dir();
        try
        {
            var foreign = Path.Combine(dir, "notes.txt");
            File.WriteAllText(foreign, "{\"SoundEnabled\": {\"int\": 1}}\n");
            var data = Path.Combine(dir, "data");
            foreach (var (file, reason) in new[] { (foreign, "it is not a Plorbix replay"), (Path.Combine(dir, "none.replay"), "there is no such file") })
            {
                var run = GameProcess.Start(window: false, "--data-dir", data, "--replay", file);
                Assert.Equal(2, run.exitCode);
                Assert.Contains($"--replay {file} cannot be played: {reason}", run.stderr);
            }
            // Refused before the game wrote anything in its folder.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
            var both = GameProcess.Start(window: false, "--replay", foreign, "--autoplay");
            Assert.Equal(2, both.exitCode);
            Assert.Contains("--replay plays a recorded game: it cannot be played by --autoplay too", both.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_bot_game_recorded_headless_plays_in_the_window_to_the_same_score_then_the_title_comes()
    {
        var dir = Dir();
        try
        {
            // 400 frames of the bot's play, kept as the soak keeps a game that went wrong.
            Scenes.RegisterAll();
            Replay replay;
            using (var host = new HeadlessHost(dt: 1f / 60f, seed: 9, beforeBoot: () => PrefsStore.SetInt("GameModeStep", 1)))
            {
                PointerDriver.Use(new AutoPlayer(9));
                host.Boot(GameScene.Name);
                host.Frames(399);
                replay = GameReplays.Cut("the test's cut")!;
                PointerDriver.Use(null);
            }
            Assert.True(replay.header.score > 0, "the bot scored nothing in 400 frames");
            var file = Path.Combine(dir, "bot.replay");
            File.WriteAllBytes(file, replay.ToBytes());
            var data = Path.Combine(dir, "data");
            // Its 400 frames, the end standing two seconds, then the title.
            var run = GameProcess.Start(window: true, "--data-dir", data, "--replay", file, "--frames", "600", "--fixed-dt", "0.016666", "--ads", "none");
            Assert.Equal(0, run.exitCode);
            var log = File.ReadAllText(Path.Combine(data, "plorbix.log"));
            Assert.Contains($"Replay: ended with score {replay.header.score} (recorded {replay.header.score})", log);
            // The player's folder holds nothing of the game played back.
            Assert.False(File.Exists(Path.Combine(data, GameHistory.FileName)));
            Assert.False(Directory.Exists(Path.Combine(data, ReplayFiles.FolderName)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
