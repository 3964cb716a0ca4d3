namespace Plorbix.Tests;

/// <summary>
/// The one way a test starts the game: a fresh headless host with the game's scenes registered, the
/// stored state the test wants written before the boot, and the scene's first frame run. The host it
/// hands back acts as a player does (<c>Step(seconds)</c>, <c>Click(name)</c>, <c>Drag(from, to)</c>)
/// and records what the devices were asked to do.
/// </summary>
public static class TestGame
{
    /// <summary>Starts the named scene of the game.</summary>
    /// <param name="stored">Runs on the fresh process before the boot: preferences, flags, subscriptions to the bus.</param>
    public static HeadlessHost Start(string scene, int seed = 1, string lang = "en", string? dataDir = null, Action? stored = null)
    {
        Scenes.RegisterAll();
        return Boot(new HeadlessHost(dataDir, seed: seed, lang: lang, beforeBoot: () =>
        {
            InterstitialAsks.Follow();
            stored?.Invoke();
        }), scene);
    }

    static int nextScene;

    /// <summary>Starts a one-off scene that the test builds on a full-size canvas, handed back too.</summary>
    public static HeadlessHost Start(Action<GameObject> build, out GameObject canvas, int seed = 1, string? dataDir = null)
    {
        var name = "Fixture" + (++nextScene);
        GameObject? c = null;
        SceneManager.Register(name, _ =>
        {
            c = Kit.Canvas();
            build(c);
        });
        var host = Boot(new HeadlessHost(dataDir: dataDir, seed: seed, beforeBoot: InterstitialAsks.Follow), name);
        canvas = c!;
        return host;
    }

    static HeadlessHost Boot(HeadlessHost host, string scene)
    {
        try { return host.Boot(scene); }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
