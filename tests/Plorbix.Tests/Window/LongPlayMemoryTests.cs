using System.Runtime.CompilerServices;
using Plorbix.Tests.Ads;
using Plorbix.Tests.Screens;

namespace Plorbix.Tests.Window;

/// <summary>A long session holds what its current game needs, not every game played before it.</summary>
public class LongPlayMemoryTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ThisGame() => new(SceneManager.ActiveScene!.Roots[0]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void NotThisGame(WeakReference game) => Assert.NotSame(game.Target, SceneManager.ActiveScene!.Roots[0]);

    static bool StillHeld(WeakReference game)
    {
        NotThisGame(game);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return game.IsAlive;
    }

    /// <summary>The window's renderer laying out each frame's texts, as it does before it draws them.</summary>
    static void Frames(ScreensFixture f, RaylibRenderer renderer, ViewMapping view, int n)
    {
        for (int i = 0; i < n; i++)
        {
            f.host.Frame();
            renderer.Prepare(view);
        }
    }

    [Fact]
    public void The_games_played_before_are_let_go_once_the_window_has_drawn_the_next()
    {
        // The renderer kept each text's layout by the text, and so every scene those texts sit in: an hour
        // of autoplay held each game played, a megabyte and more apiece.
        using var f = new ScreensFixture();
        string fonts = Path.Combine(Assets.Root, "fonts");
        using var renderer = new RaylibRenderer(FontAtlas.Open(Path.Combine(fonts, "Nunito-Regular.ttf")),
            FontAtlas.Open(Path.Combine(fonts, "Nunito-Bold.ttf")), Theme.BackgroundDeep);
        var size = new Vector2(540, 960);
        var view = new ViewMapping(Theme.CanvasSize, size, size);
        Frames(f, renderer, view, 2);
        var first = ThisGame();
        int oneGame = renderer.CachedLayouts;
        Assert.True(oneGame > 10, $"only {oneGame} texts laid out");

        for (int game = 0; game < 5; game++)
        {
            f.gm.RestartGame();
            Frames(f, renderer, view, 150);
        }
        Assert.False(StillHeld(first), "the first game's scene is still held");
    }

    /// <summary>Pictures as textures that only count which are held, in the cache the window draws them through.</summary>
    sealed class Pictures : IDisposable
    {
        readonly Dictionary<uint, string> names = new();
        readonly DrawList list = new();
        readonly ViewMapping view = new(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));
        public readonly PictureCache<uint> cache;
        public readonly HashSet<string> held = new(), everDrawn = new(), drawnThisScene = new();
        Scene? scene;

        public Pictures()
        {
            cache = new PictureCache<uint>(name =>
            {
                uint t = (uint)names.Count + 1;
                names[t] = name;
                Assert.True(held.Add(name), $"{name} made twice");
                return t;
            }, t => Assert.True(held.Remove(names[t]), $"{names[t]} let go twice"));
        }

        /// <summary>One frame's drawing: every picture the frame's draw list holds is asked for.</summary>
        public void Draw()
        {
            if (!ReferenceEquals(scene, SceneManager.ActiveScene)) { scene = SceneManager.ActiveScene; drawnThisScene.Clear(); }
            cache.BeginFrame(SceneManager.ActiveScene);
            list.Collect(view.CanvasToPixelMatrix(), view.CanvasArea);
            foreach (ref readonly var item in list.Items)
                if (item.kind == DrawList.Kind.Image && item.Image.texture is { Length: > 0 } name)
                {
                    cache.Get(name);
                    everDrawn.Add(name);
                    drawnThisScene.Add(name);
                }
            cache.EndFrame();
        }

        public void Dispose()
        {
            cache.Dispose();
            Assert.Empty(held);
        }
    }

    [Fact]
    public void The_pictures_held_are_those_of_the_scene_on_screen_not_every_advert_shown_before()
    {
        // The house adverts show one of ten pictures at random each time (the result's card, the advert
        // window, the banner): every one drawn once was held for good, a third of a megabyte apiece.
        using var f = new AdsFixture();
        using var p = new Pictures();
        f.host.render = p.Draw;
        f.ToGame();
        for (int game = 0; game < 8; game++)
        {
            f.Overflow();
            f.host.ClickWhenReady("NoThanksButton");
            if (f.Advert is not null) f.CloseAdvert();
            Assert.True(f.Shown("MyAds"));
            f.host.Step(1f);
            f.host.Click("ResultRestartButton");
            for (int i = 0; i < 600 && (f.gm.isResult.Value || f.gm.blockManager.blocks.Count == 0); i++)
            {
                if (f.Advert is not null) f.CloseAdvert();
                f.host.Frame();
            }
            f.host.Step(1f);
            Assert.Subset(p.drawnThisScene, p.held);
        }
        Assert.True(p.everDrawn.Count >= 5, $"only {p.everDrawn.Count} pictures drawn: {string.Join(", ", p.everDrawn)}");
        Assert.True(p.held.Count < p.everDrawn.Count, $"all {p.held.Count} pictures drawn are still held");
    }

    /// <summary>
    /// A game's end (its history line, its replay kept, the next game loading the saved record) reads in
    /// none of the runtime's big libraries: once read, each stays resident for the rest of the run, and
    /// together they were megabytes at the first game's end. The soak plays in a process of its own.
    /// </summary>
    [Fact]
    public void Ending_games_and_loading_the_saved_one_read_in_none_of_the_big_libraries()
    {
        var soak = Path.Combine(AppContext.BaseDirectory, "Soak.dll");
        var run = GameProcess.StartProgram(window: false, [GameProcess.Command[0], soak, "--games", "3", "--per-session", "3", "--libraries"]);
        var stdout = run.stdout;
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{stdout}\n{run.stderr}");
        var line = stdout.Split('\n').Single(l => l.StartsWith("libraries "));
        var loaded = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToHashSet();
        Assert.Contains("Plorbix", loaded);
        Assert.Contains("games 3", stdout);
        foreach (var big in new[] { "System.Text.Json", "System.Formats.Nrbf", "System.Reflection.Metadata", "System.Collections.Immutable" })
            Assert.DoesNotContain(big, loaded);
    }
}
