/*
 * Plays a bot game to its result panel, drops the host there, and checks that the files already on
 * disk are enough to replay the game. The score, saved game and history entry are captured while
 * the host is alive. Afterwards the last history line leads to the replay file, which is opened
 * and played on a fresh host against those captured values.
 */
using System.Text.Json;

namespace Plorbix.Tests.Replays;

/// <summary>A game killed at its result panel (no scene end, no quit) still has the replay its history line names.</summary>
public class KilledAtResultTests
{
    [Theory]
    [InlineData(true, 51)]
    [InlineData(false, 52)]
    public void A_kill_at_the_result_keeps_the_replay_its_history_line_names(bool stepMode, int seed)
    {
        Scenes.RegisterAll();
        var dir = Directory.CreateTempSubdirectory("plorbix-killed-result-").FullName;
        try
        {
            GameOutcome atResult;
            using (var host = new HeadlessHost(dir, dt: 1f / 30f, seed: seed, writesBeside: true, beforeBoot: () =>
            {
                PrefsStore.SetInt("GameModeStep", stepMode ? 1 : 0);
                PrefsStore.SetInt("policy_accept", 1);
                App.testMode = true;
            }))
            {
                PointerDriver.Use(new AutoPlayer(seed, takeChance: 0));
                host.Boot(GameScene.Name);
                host.StepUntil(() => GameManager.Inst is { } gm && gm.isResult.Value, 3000f);
                // The bot is taken off before the extra second, since it would press the restart
                // button and so end the scene this test needs left open.
                PointerDriver.Use(null);
                host.Step(1f);
                Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
                atResult = new GameOutcome(GameManager.Inst!.progress.score.Value,
                    PrefsStore.GetString(ProgressManager.DataNameDefault, ""), GameHistory.Last);
                // Dropped here, at the result panel, as a kill leaves it: the scene never ends.
            }

            // Read from disk after the host is gone, so only what was written by the time of the
            // result counts.
            using var line = JsonDocument.Parse(File.ReadLines(Path.Combine(dir, GameHistory.FileName)).Last());
            Assert.Equal(HistoryEntry.EndResult, line.RootElement.GetProperty("end").GetString());
            var name = line.RootElement.GetProperty("replay").GetString()!;
            var path = Path.Combine(dir, ReplayFiles.FolderName, name);
            Assert.True(File.Exists(path), $"the history line names {name}, which was not kept");
            // Exactly one replay may exist, so the named file is not one of several leftovers.
            Assert.Single(ReplayFiles.List(Path.Combine(dir, ReplayFiles.FolderName)));
            var read = ReplayPlayer.Open(path, out var refusal);
            Assert.Null(refusal);
            ReplayPlaybackTests.AssertSame(new Recorded(read!, atResult), "killed at the result");
        }
        finally
        {
            PointerDriver.Use(null);
            Directory.Delete(dir, true);
        }
    }
}
