using Plorbix.Soak;

namespace Plorbix.Tests.Replays;

/// <summary>The soak hands over a replay of each game that went wrong, and playing it back comes to the same fault.</summary>
public class SoakReplayTests
{
    [Fact]
    public void A_game_that_breaks_a_check_is_written_as_a_replay_that_breaks_it_again_at_the_same_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-soak-replays-" + Guid.NewGuid().ToString("N"));
        // A check of the test's own stands for a broken rule: it fails once a game passes 60 points.
        static string? Over60(GameManager gm) => gm.progress.score.Value > 60 ? $"score {gm.progress.score.Value} on a board of {gm.field.board.blocks.Count}" : null;
        var report = SoakRun.Run(new SoakOptions { games = 2, gamesPerSession = 2, seed = 5, replaysDir = dir, extraCheck = Over60 });
        try
        {
            // One replay a game however often the check failed in it.
            Assert.Equal(2, report.replays.Count);
            Assert.True(report.invariantFailures >= 2, report.ToString());
            foreach (var path in report.replays)
            {
                var replay = ReplayPlayer.Open(path, out var refusal);
                Assert.True(replay is not null, refusal);
                Assert.Equal("fault", replay!.header.end);
                var found = SoakRun.Replay(replay, Over60);
                Assert.NotNull(found);
                Assert.Equal(replay.header.frames - 1, found!.Value.frame);
                Assert.Equal(replay.header.fault, found.Value.fault);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
