namespace Plorbix.Tests.Replays;

/// <summary>Every game is recorded, and its replay played on another host ends exactly where the game ended.</summary>
public class ReplayPlaybackTests
{
    internal static void AssertSame(Recorded game, string what)
    {
        var (played, host) = ReplayFixture.PlayBack(game.replay);
        using (host)
        {
            Assert.True(played is not null, $"{what}: the replay did not reach the game's end");
            Assert.True(game.outcome.score == played!.score, $"{what}: score {played.score}, recorded {game.outcome.score}");
            Assert.Equal(game.outcome.save, played.save);
            Assert.Equal(ReplayFixture.Undated(game.outcome.history), ReplayFixture.Undated(played.history));
            Assert.Empty(host.Errors);
        }
    }

    public static TheoryData<string, int, bool, bool> Sessions => new()
    {
        // Offers granted at once (taken or declined by the bot's dice) …
        { "step, offers granted at once", 11, true, true },
        { "timer, offers granted at once", 12, false, true },
        // … and the house networks' adverts: interstitials at the breaks, rewarded videos for the offer.
        { "step, with adverts", 13, true, false },
        { "timer, with adverts", 14, false, false },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Bot_games_replayed_on_a_fresh_host_end_with_the_same_score_saved_game_and_history_line(string what, int seed, bool step, bool testMode)
    {
        // Now and then the bot arms a boost from outside and fires it with a tap, or disarms it with the pause button.
        AutoPlayer bot = null!;
        var games = ReplayFixture.Play(13, seed, step, testMode, boostChance: 0.04, played: b => bot = b);
        Assert.Equal(13, games.Count);
        Assert.True(bot.boostsFired[1] > 0 && bot.boostsFired[2] > 0 && bot.boostsFired[3] > 0 && bot.boostsDisarmed > 0,
            $"boosts fired {bot.boostsFired[1]}, {bot.boostsFired[2]}, {bot.boostsFired[3]}; disarmed {bot.boostsDisarmed}");
        Assert.All(games, g => Assert.Equal(step ? "step" : "timer", g.replay.header.mode));
        // The bot's dice took some offers and declined others.
        Assert.Contains(games, g => g.outcome.history!.continued);
        Assert.Contains(games, g => !g.outcome.history!.continued);
        if (!testMode) Assert.Contains(games, g => g.replay.events.Any(e => e.kind == ReplayEventKind.Advert));
        for (int i = 0; i < games.Count; i++) AssertSame(games[i], $"{what}, game {i + 1}");
    }

    [Fact]
    public void A_replay_kept_in_the_first_format_with_its_preferences_escaped_still_plays_back_the_same()
    {
        var game = ReplayFixture.Play(1, 17, stepMode: true, testMode: true)[0];
        var old = Plorbix.Tests.Progress.ReplayFormatTests.FirstFormat(System.Text.Encoding.UTF8.GetString(game.replay.ToBytes()));
        var read = Replay.Parse(System.Text.Encoding.UTF8.GetBytes(old), out var refusal);
        Assert.Null(refusal);
        AssertSame(game with { replay = read! }, "first format");
    }

    [Fact]
    public void A_game_played_with_an_uneven_time_step_replays_the_same()
    {
        // Frames of a slow machine: 12 to 50 ms, never twice the same in a row.
        var games = ReplayFixture.Play(3, 21, stepMode: false, testMode: true, stepOf: n => (12 + (n * 7919 % 39)) / 1000f);
        Assert.All(games, g => Assert.Contains(g.replay.events, e => e.kind == ReplayEventKind.Step));
        foreach (var g in games) AssertSame(g, "uneven steps");
    }
}
