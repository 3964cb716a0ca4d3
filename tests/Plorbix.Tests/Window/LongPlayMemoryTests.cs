using System.Runtime.CompilerServices;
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
}
