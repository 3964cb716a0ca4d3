namespace Plorbix;

public static class Program
{
    /// <summary>The scene the game opens in when --scene is not given.</summary>
    public const string StartScene = Plorbix.StartScene.Name;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.ok)
        {
            Console.Error.WriteLine($"Plorbix: {parsed.error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var o = parsed.options!;
        if (o.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        Scenes.RegisterAll();
        var scene = o.scene ?? StartScene;
        if (CommandLine.CheckScene(scene, SceneManager.Names) is { } bad)
        {
            Console.Error.WriteLine($"Plorbix: {bad}");
            return 2;
        }

        if (o.dataDir is not null) DataFolder.Use(o.dataDir);
        using var log = new FileLogSink(Path.Combine(DataFolder.Path, "plorbix.log"));
        Log.Use(log);
        Analytics.Use(new JsonLinesAnalytics(Path.Combine(DataFolder.Path, "analytics.jsonl")));
        PrefsStore.Use(new JsonPrefsStore(Path.Combine(DataFolder.Path, "prefs.json")));
        ReactiveClock.Install();
        if (o.seed is int seed) Rand.Seed(seed);
        if (o.lang is not null) SystemLanguage.Force(o.lang);
        App.testMode = o.testMode;
        AdNetworks.mode = o.ads;

        var host = new HostOptions { frames = o.frames, screenshot = o.screenshot, fixedDt = o.fixedDt };
        try
        {
            return RaylibHost.Run(host, () => SceneManager.LoadNow(scene));
        }
        catch (Exception e)
        {
            Log.Error("The game stopped: " + e);
            return 1;
        }
    }
}
