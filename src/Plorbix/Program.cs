using Plorbix.Ads.Networks;
using Plorbix.Engine.Raylib;
using Plorbix.Menu;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Share;
using Plorbix.Toolkit;

namespace Plorbix;

public static class Program
{
    /// <summary>The scene the game opens in when --scene is not given.</summary>
    public const string StartScene = Plorbix.Menu.StartScene.Name;

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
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
        if (o.version)
        {
            Console.WriteLine($"Plorbix {AppVersion.Text}");
            return 0;
        }

        // Asked first, though told after the other refusals: the window's native side gets ready meanwhile.
        var noWindow = WindowHost.GetReady();
        Scenes.RegisterAll();
        // The bot plays the game scene; it can also find its way from the title.
        var scene = o.scene ?? (o.autoplay ? GameScene.Name : StartScene);
        if (CommandLine.CheckScene(scene, SceneManager.Names) is { } bad)
        {
            Console.Error.WriteLine($"Plorbix: {bad}");
            return 2;
        }

        string dataDir;
        string? fallback = null;
        if (o.dataDir is not null)
        {
            // A folder asked for by name is used or refused, never swapped for another behind the player's back.
            if (DataFolder.Problem(o.dataDir) is { } problem)
            {
                Console.Error.WriteLine($"Plorbix: --data-dir {LogText.Quote(o.dataDir)}: {problem}");
                return 2;
            }
            dataDir = o.dataDir;
        }
        else (dataDir, fallback) = DataFolder.ChooseDefault();
        // The per-user folder read-only (a full home, a read-only mount): played from, never written.
        var readOnlyReason = o.dataDir is null ? DataFolder.ReadOnlyReason(dataDir) : null;

        // A replay that cannot be played says why before any window opens.
        Replay? replay = null;
        if (o.replay is not null && (replay = ReplayPlayer.Open(o.replay, out var refusal)) is null)
        {
            Console.Error.WriteLine($"Plorbix: --replay {LogText.Quote(o.replay)} cannot be played: {refusal}");
            return 2;
        }

        if (o.screenshot is not null && CommandLine.CheckScreenshot(o.screenshot) is { } shotProblem)
        {
            Console.Error.WriteLine($"Plorbix: {shotProblem}");
            return 2;
        }

        var fonts = Path.Combine(Assets.Root, "fonts");
        string regular = Path.Combine(fonts, "Nunito-Regular.ttf"), bold = Path.Combine(fonts, "Nunito-Bold.ttf");
        // Each face stands in for the other; with neither the game could show no score, no number on a block.
        bool hasRegular = WindowHost.CanUseFont(regular), hasBold = WindowHost.CanUseFont(bold);
        if (!hasRegular && !hasBold)
        {
            Console.Error.WriteLine($"Plorbix: cannot show its numbers: no usable type face ({regular} and {bold} are missing or damaged); reinstall the game");
            return 1;
        }
        var missing = GameFiles.Missing(Assets.Root);
        foreach (var (ok, f) in new[] { (hasRegular, "fonts/Nunito-Regular.ttf"), (hasBold, "fonts/Nunito-Bold.ttf") })
            if (!ok && !missing.Contains(f)) missing.Add(f + " (damaged)");
        // Checked before the host opens the folder: a run that cannot show a window leaves nothing there but its log line.
        if (noWindow is not null)
        {
            Console.Error.WriteLine($"Plorbix: cannot open a window: {noWindow}");
            try { Directory.CreateDirectory(dataDir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            using (var log = new FileLogSink(Path.Combine(dataDir, "plorbix.log"), echoToConsole: false))
                log.Write(LogLevel.Error, "cannot open a window: " + noWindow);
            return 1;
        }

        var setup = new HostSetup
        {
            dataDir = dataDir, seed = o.seed, lang = o.lang, testMode = o.testMode, quitSignals = true,
            banner = AppVersion.Banner("Plorbix"), readOnlyReason = readOnlyReason
        };
        var window = new HostOptions
        {
            frames = o.frames, screenshot = o.screenshot, fixedDt = o.fixedDt,
            canvasSize = Theme.CanvasSize, background = Theme.BackgroundDeep,
            fontRegular = hasRegular ? regular : bold,
            fontBold = hasBold ? bold : regular,
            icon = Path.Combine(Assets.Root, "images", "icon.png"),
        };
        WindowHost host;
        try { host = new WindowHost(setup, window); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("Plorbix: " + e.Message);
            return 2;
        }
        using (host)
        {
            if (missing.Count > 0) Log.Warning($"Game files missing, played without them: {string.Join(", ", missing)} (under {Assets.Root})");
            if (fallback is not null) Log.Warning($"The per-user data folder cannot be used ({fallback}); keeping the data in {host.dataDir} instead");
            AdNetworks.mode = o.ads;
            // A desktop has no share sheet or gallery: pictures go to the user's pictures folder, text to the clipboard.
            ShareSheet.Use(new DesktopShareSheet());
            Gallery.Use(new FolderGallery(FolderGallery.UserPictures()));
            var bot = o.autoplay ? new AutoPlayer(o.seed ?? Environment.TickCount, showHand: true) : null;
            if (bot is not null) PointerDriver.Use(bot);
            // The soak's kill mode reads what the bot saw against what the game stored.
            if (bot is not null && Environment.GetEnvironmentVariable("PLORBIX_AUTOPLAY_TRACE") is { Length: > 0 } tracePath)
                bot.trace = new StreamWriter(new FileStream(tracePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            try
            {
                return host.Run(() =>
                {
                    Scenes.Boot(scene);
                    DesktopKeys.Install();
                    if (replay is not null) new ReplayPlayer(replay).Watch();
                });
            }
            catch (Exception e)
            {
                Log.Error("The game stopped: " + e);
                return 1;
            }
            finally
            {
                if (bot is not null) Log.Info($"Autoplay: {bot.drags} drags, {bot.restarts} restarts, continue offers taken {bot.offersTaken} / declined {bot.offersDeclined}");
            }
        }
    }
}
