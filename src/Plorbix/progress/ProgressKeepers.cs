namespace Plorbix.Progress;

/// <summary>
/// The process-wide keepers of this subsystem as the start scene holds them: the coin and item keeper,
/// the test-mode switch and the persistent timers. Each is its own root object, since only a whole root
/// survives scene loads; copies built by later loads of the scene give way to the first ones.
/// </summary>
public static class ProgressKeepers
{
    public static void Build(DataBase? items = null, List<Tmr>? timers = null)
    {
        new GameObject("Setting").AddComponent(new Setting { db = items ?? new DataBase() });
        new GameObject("Stats").AddComponent(new Stats());
        new GameObject("KTimer").AddComponent(new KTimer { timers = timers ?? new List<Tmr>() });
    }

    /// <summary>The game's timers: "play", the time the game has been open (never credited with time away).</summary>
    public static List<Tmr> Timers() => new() { new Tmr { nameTimer = "play", isOnlyInGame = true } };
}
