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

        var setup = new HostSetup { dataDir = o.dataDir ?? DataFolder.Default, seed = o.seed, lang = o.lang, testMode = o.testMode };
        var fonts = Path.Combine(Assets.Root, "fonts");
        var window = new HostOptions
        {
            frames = o.frames, screenshot = o.screenshot, fixedDt = o.fixedDt,
            canvasSize = Theme.CanvasSize, background = Theme.BackgroundDeep,
            fontRegular = Path.Combine(fonts, "Nunito-Regular.ttf"),
            fontBold = Path.Combine(fonts, "Nunito-Bold.ttf"),
        };
        using var host = new WindowHost(setup, window);
        AdNetworks.mode = o.ads;
        // A desktop has no share sheet or gallery: pictures go to the user's pictures folder, text to the clipboard.
        ShareSheet.Use(new DesktopShareSheet());
        Gallery.Use(new FolderGallery(FolderGallery.UserPictures()));
        try
        {
            return host.Run(() =>
            {
                SceneManager.LoadNow(scene);
                DesktopKeys.Install();
            });
        }
        catch (Exception e)
        {
            Log.Error("The game stopped: " + e);
            return 1;
        }
    }
}
