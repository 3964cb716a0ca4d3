namespace Plorbix.Tests.Replays;

/// <summary>A game the bot played with its recording and what it ended with.</summary>
public sealed record Recorded(Replay replay, GameOutcome outcome);

/// <summary>Records bot games in the headless host and plays replays back in fresh ones.</summary>
public static class ReplayFixture
{
    /// <summary>
    /// Plays <paramref name="games"/> games with the bot in one host and returns each with its recording.
    /// <paramref name="testMode"/> grants offers at once; without it the house networks show their adverts.
    /// <paramref name="boostChance"/> has the bot use boosts; <paramref name="played"/> is shown the bot at the end.
    /// </summary>
    public static List<Recorded> Play(int games, int seed, bool stepMode, bool testMode, double takeChance = 0.5,
        float dt = 1f / 30f, Func<long, float>? stepOf = null, string? dataDir = null, Action? stored = null,
        double boostChance = 0, Action<AutoPlayer>? played = null)
    {
        Scenes.RegisterAll();
        var found = new List<Recorded>();
        using var host = new HeadlessHost(dataDir, dt: dt, seed: seed, writesBeside: true, beforeBoot: () =>
        {
            PrefsStore.SetInt("GameModeStep", stepMode ? 1 : 0);
            App.testMode = testMode;
            stored?.Invoke();
        });
        host.stepOf = stepOf;
        GameReplays.Ended += (r, o) => found.Add(new Recorded(r, o));
        var bot = new AutoPlayer(seed, takeChance, boostChance: boostChance);
        PointerDriver.Use(bot);
        host.Boot(GameScene.Name);
        // Each game ends at the result and is restarted with its button: the restart ends its scene and its recording.
        for (int frames = 0; found.Count < games; frames++)
        {
            host.Frame();
            host.log.lines.Clear();
            if (frames > 2_000_000) throw new InvalidOperationException($"the bot's games did not end: {found.Count} of {games}");
        }
        PointerDriver.Use(null);
        played?.Invoke(bot);
        return found;
    }

    /// <summary>Plays the replay in a fresh host, on a fresh folder, as another machine would.</summary>
    public static (GameOutcome? outcome, HeadlessHost host) PlayBack(Replay replay)
    {
        Scenes.RegisterAll();
        var host = new HeadlessHost();
        return (ReplayPlayer.PlayHeadless(replay), host);
    }

    /// <summary>The history line without its date and its replay's name: a replay is played later, and is not itself recorded.</summary>
    public static HistoryEntry? Undated(HistoryEntry? e) => e is null ? null : e with { date = "", replay = null };
}
