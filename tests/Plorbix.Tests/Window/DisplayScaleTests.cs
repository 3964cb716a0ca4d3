using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace Plorbix.Tests.Window;

/// <summary>A test on an X server of its own at a display scale: needs Xvfb, xrdb and xdotool; skipped without them.</summary>
public sealed class ScaledDisplayTheoryAttribute : TheoryAttribute
{
    public ScaledDisplayTheoryAttribute()
    {
        var missing = new[] { "Xvfb", "xrdb", "xdotool" }.Where(t => ScaledScreen.Find(t) is null).ToList();
        if (!OperatingSystem.IsLinux()) Skip = "an X server of its own runs on Linux only";
        else if (missing.Count > 0) Skip = "needs " + string.Join(", ", missing) + " (apt-get install xvfb x11-xserver-utils xdotool)";
    }
}

/// <summary>
/// An Xvfb screen of 2560 × 2048 whose desktop says it is scaled: the server keeps its resources
/// (<c>-noreset</c>) and <c>Xft.dpi</c> is loaded before any game starts, as a scaled desktop does.
/// </summary>
public sealed class ScaledScreen : IDisposable
{
    public const int Width = 2560, Height = 2048;
    readonly Process xvfb;
    public readonly string display;

    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public ScaledScreen(int dpi)
    {
        // The server picks a free display and writes its number on the descriptor given: stdout.
        var psi = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", $"{Width}x{Height}x24" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) { Dispose(); throw new InvalidOperationException("Xvfb did not start"); }
        display = ":" + line.Trim();
        Run("xrdb", new[] { "-nocpp", "-load", "-" }, $"Xft.dpi: {dpi}\n");
    }

    /// <summary>Runs an X tool on this screen; its output, or the test fails.</summary>
    public string Run(string tool, string[] args, string? input = null)
    {
        var r = TryRun(tool, args, input);
        Assert.True(r.code == 0, $"{tool} {string.Join(' ', args)}: exit {r.code}");
        return r.stdout;
    }

    public (int code, string stdout) TryRun(string tool, string[] args, string? input = null)
    {
        var psi = new ProcessStartInfo(Find(tool)!) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input is not null, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        if (input is not null) { p.StandardInput.Write(input); p.StandardInput.Close(); }
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException(tool); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(); } }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>
/// The game in a window at each display scale of a desktop, driven with the real mouse and keys: the
/// window's size, F12 pictures of the whole scene at the frame buffer's size, clicks on the pause button,
/// full screen, a resize, and the window's place after a restart.
/// </summary>
public class DisplayScaleTests : IClassFixture<DisplayScaleTests.Layout>, IDisposable
{
    /// <summary>Where the game scene's parts lie on the canvas (y up), from the same scene run headless.</summary>
    public sealed class Layout
    {
        /// <summary>The pause button's and the resume button's centres, and points near the resume button's two ends (clear of its text).</summary>
        public readonly Vector2 pause, resume, resumeLeft, resumeRight;
        public readonly Vector4 board; // x, y, width, height
        readonly Lazy<Png> reference;

        public Layout()
        {
            ProcessState.ResetAll();
            using (var host = TestGame.Start("Game", seed: 3))
            {
                pause = host.Get("PauseButton").rect.WorldCenter;
                var b = host.Get("Board").rect;
                var r = b.LocalRect;
                var lo = Vector2.Transform(new Vector2(r.X, r.Y), b.WorldMatrix);
                var hi = Vector2.Transform(new Vector2(r.X + r.Z, r.Y + r.W), b.WorldMatrix);
                board = new Vector4(Math.Min(lo.X, hi.X), Math.Min(lo.Y, hi.Y), Math.Abs(hi.X - lo.X), Math.Abs(hi.Y - lo.Y));
                host.Click("PauseButton");
                host.Step(1);
                var rb = host.Get("ResumeButton").rect;
                resume = rb.WorldCenter;
                var rr = rb.LocalRect;
                resumeLeft = Vector2.Transform(new Vector2(rr.X + rr.Z * 0.08f, rr.Y + rr.W / 2), rb.WorldMatrix);
                resumeRight = Vector2.Transform(new Vector2(rr.X + rr.Z * 0.92f, rr.Y + rr.W / 2), rb.WorldMatrix);
            }
            ProcessState.ResetAll();
            // The picture at scale 1, which every scale is held against.
            reference = new Lazy<Png>(() =>
            {
                var dir = Path.Combine(Path.GetTempPath(), "plorbix-dpi-ref-" + Guid.NewGuid().ToString("N"));
                try
                {
                    using var screen = new ScaledScreen(96);
                    using var run = new GameRun(screen, dir, this);
                    return run.Settled();
                }
                finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            });
        }

        public Png Reference => reference.Value;
    }

    /// <summary>The game scene in a window on <paramref name="screen"/>, its pictures taken with F12.</summary>
    sealed class GameRun : IDisposable
    {
        readonly ScaledScreen screen;
        readonly Layout layout;
        readonly string dir;
        public readonly string data;
        readonly Process game;
        readonly Task<string> stdout, stderr;
        public readonly string window;
        int shots;

        public GameRun(ScaledScreen screen, string dir, Layout layout)
        {
            this.screen = screen;
            this.layout = layout;
            this.dir = dir;
            data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            game = GameProcess.LaunchOn(screen.display, new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures") },
                "--data-dir", data, "--scene", "Game", "--seed", "3", "--fixed-dt", "0.016666", "--ads", "none", "--lang", "en");
            stdout = game.StandardOutput.ReadToEndAsync();
            stderr = game.StandardError.ReadToEndAsync();
            var log = Path.Combine(data, "plorbix.log");
            Until(() => File.Exists(log) && File.ReadAllText(log).Contains("First frame on screen"), "the first frame");
            string? id = null;
            Until(() => (id = FindWindow()) is not null, "the window");
            window = id!;
            // The pointer rests below the board, on nothing, over the window: keys go where it is.
            var g = Geometry();
            MoveTo(new Vector2(Theme.CanvasSize.X / 2, layout.board.Y / 2), g);
        }

        /// <summary>Pictures until the board has come in and stands still; the last.</summary>
        public Png Settled()
        {
            var last = Shot();
            for (int i = 0; i < 40; i++)
            {
                var next = Shot();
                if (Agreement(last, next, layout.board, 4) == 1) return next;
                last = next;
            }
            return last;
        }

        string? FindWindow()
        {
            var (code, found) = screen.TryRun("xdotool", new[] { "search", "--onlyvisible", "--name", "^Plorbix$" });
            return code == 0 ? found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
        }

        void Until(Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (game.HasExited) Assert.Fail($"the game ended (status {game.ExitCode}) before {what}: {stdout.Result}{stderr.Result}");
                Assert.True(sw.Elapsed < TimeSpan.FromMinutes(1), $"no {what} within a minute");
                Thread.Sleep(20);
            }
        }

        /// <summary>The window's place and size on the screen, in pixels.</summary>
        public (int x, int y, int w, int h) Geometry()
        {
            var v = screen.Run("xdotool", new[] { "getwindowgeometry", "--shell", window })
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => int.Parse(p[1]));
            return (v["X"], v["Y"], v["WIDTH"], v["HEIGHT"]);
        }

        public void MoveTo(Vector2 canvas, (int x, int y, int w, int h) g)
        {
            var p = ToPixels(canvas, g.w, g.h);
            screen.Run("xdotool", new[] { "mousemove", (g.x + (int)p.X).ToString(), (g.y + (int)p.Y).ToString() });
        }

        public void Xdo(params string[] args) => screen.Run("xdotool", args);

        /// <summary>F12, and the picture it wrote.</summary>
        public Png Shot()
        {
            var path = Path.Combine(dir, "pictures", "Plorbix", $"Screenshot_{++shots}.png");
            Xdo("key", "F12");
            Until(() => File.Exists(path), path);
            return Png.Read(path);
        }

        /// <summary>Pictures until one shows what is wanted; the last one either way.</summary>
        public Png ShotUntil(Func<Png, bool> shows)
        {
            Png p;
            for (int i = 0; (p = Shot()) is var _ && !shows(p) && i < 40; i++) { }
            return p;
        }

        /// <summary>The pause panel is up and has grown to its full size (it opens from small).</summary>
        public bool ShowsPause(Png p) => IsAccent(Sample(p, layout.resumeLeft)) && IsAccent(Sample(p, layout.resumeRight));

        /// <summary>The pause panel has gone, faded out and all: the whole board shows as at the start.</summary>
        public bool PauseGone(Png p) => start is not null && Agreement(p, start, layout.board, 10) >= 0.97;

        /// <summary>The first settled picture of this run.</summary>
        public Png? start;

        /// <summary>What the last picture shows where the pause panel's resume button would be.</summary>
        public string Where(Png p) => $"{Sample(p, layout.resumeLeft)} (at the start {Sample(layout.Reference, layout.resumeLeft)}) at {ToPixels(layout.resumeLeft, p.width, p.height)} in {Path.Combine(dir, "pictures")}";

        public int Stop()
        {
            // SIGTERM: the way a desktop's log-out ends it, storing the window's place.
            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not quit on SIGTERM");
            return game.ExitCode;
        }

        public void Dispose()
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.Dispose();
        }
    }

    readonly Layout layout;
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-dpi-" + Guid.NewGuid().ToString("N"));

    public DisplayScaleTests(Layout layout) => this.layout = layout;
    public void Dispose() { if (Environment.GetEnvironmentVariable("PLORBIX_KEEP") is null) try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Canvas point (y up) to pixels (y down) in a picture of <paramref name="w"/> × <paramref name="h"/>, letterboxed.</summary>
    static Vector2 ToPixels(Vector2 c, int w, int h)
    {
        var canvas = Theme.CanvasSize;
        float s = MathF.Min(w / canvas.X, h / canvas.Y);
        return new Vector2((w - canvas.X * s) / 2 + c.X * s, (h - canvas.Y * s) / 2 + (canvas.Y - c.Y) * s);
    }

    /// <summary>The mean colour of a small square about a canvas point.</summary>
    static Vector3 Sample(Png p, Vector2 canvas)
    {
        var c = ToPixels(canvas, p.width, p.height);
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int x = Math.Clamp((int)c.X + dx, 0, p.width - 1), y = Math.Clamp((int)c.Y + dy, 0, p.height - 1);
                var (r, g, b, _) = p[x, y];
                sum += new Vector3(r, g, b);
                n++;
            }
        return sum / n;
    }

    static bool IsAccent(Vector3 c) => c.X > 220 && c.Y is > 140 and < 210 && c.Z < 110;

    static bool Near(Vector3 a, Vector3 b, float by = 24)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= by;
    }

    /// <summary>The share of points on a grid over the board where two pictures (of any sizes) have the same colour.</summary>
    static double Agreement(Png p, Png q, Vector4 board, float by = 24)
    {
        int same = 0, all = 0;
        for (int j = 0; j < 32; j++)
            for (int i = 0; i < 24; i++)
            {
                var c = new Vector2(board.X + board.Z * (i + 0.5f) / 24, board.Y + board.W * (j + 0.5f) / 32);
                if (Near(Sample(p, c), Sample(q, c), by)) same++;
                all++;
            }
        return (double)same / all;
    }

    /// <summary>No quarter of the picture is black (the whole frame buffer is drawn, bars included).</summary>
    static void AssertNoBlackQuarter(Png p, string what)
    {
        for (int q = 0; q < 4; q++)
        {
            int x0 = q % 2 * p.width / 2, y0 = q / 2 * p.height / 2, black = 0, all = 0;
            for (int y = y0; y < y0 + p.height / 2; y += 4)
                for (int x = x0; x < x0 + p.width / 2; x += 4)
                {
                    var (r, g, b, _) = p[x, y];
                    if (r < 6 && g < 6 && b < 6) black++;
                    all++;
                }
            Assert.True(black < all / 50, $"{what}: quarter {q} is {100 * black / all}% black");
        }
    }

    /// <summary>A picture of the whole window, its board where <paramref name="like"/> has it (at whatever size that is).</summary>
    void AssertWholeScene(Png p, int w, int h, string what, Png like)
    {
        Assert.True(p.width == w && p.height == h, $"{what}: a {p.width} × {p.height} picture of a {w} × {h} window");
        AssertNoBlackQuarter(p, what);
        var agree = Agreement(p, like, layout.board);
        Assert.True(agree >= 0.9, $"{what}: the board agrees at {agree:P0} of its points");
    }

    static void AssertNear(int expected, int actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 3, $"{what}: {actual}, expected {expected}");

    public static TheoryData<int, int, int> Scales => new()
    {
        // Xft.dpi, and the window it opens: 540 × 960 times the scale, and at 2 and 3 as large as
        // nine tenths of the 2048-pixel screen's height allows, portrait kept.
        { 96, 540, 960 },
        { 120, 675, 1200 },
        { 144, 810, 1440 },
        { 192, 1037, 1843 },
        { 288, 1037, 1843 },
    };

    [ScaledDisplayTheory]
    [MemberData(nameof(Scales))]
    public void At_every_display_scale_the_window_fits_draws_the_whole_scene_and_clicks_land(int dpi, int width, int height)
    {
        using var screen = new ScaledScreen(dpi);
        (int x, int y, int w, int h) placed;
        string data;
        using (var run = new GameRun(screen, Path.Combine(dir, "a"), layout))
        {
            data = run.data;
            var g = placed = run.Geometry();
            AssertNear(width, g.w, "width");
            AssertNear(height, g.h, "height");
            Assert.True(g.x >= 0 && g.y >= 0 && g.x + g.w <= ScaledScreen.Width && g.y + g.h <= ScaledScreen.Height, $"{g} is off the screen");
            AssertNear((ScaledScreen.Width - g.w) / 2, g.x, "left edge, centred");
            AssertNear((ScaledScreen.Height - g.h) / 2, g.y, "top edge, centred");

            var first = run.start = run.Settled();
            AssertWholeScene(first, g.w, g.h, "the window", layout.Reference);

            // A click whose press and release come together, as a touchpad tap or a script sends it.
            run.MoveTo(layout.pause, g);
            run.Xdo("click", "1");
            var shot = run.ShotUntil(run.ShowsPause);
            Assert.True(run.ShowsPause(shot), "a zero-length click on the pause button opened no pause panel: " + run.Where(shot));
            run.MoveTo(layout.resume, g);
            run.Xdo("click", "1");
            shot = run.ShotUntil(run.PauseGone);
            Assert.True(run.PauseGone(shot), "the resume button left the pause panel up: " + run.Where(shot));
            // Faded out completely, so the pictures below start from a still board.
            run.Settled();

            // A held click: frames go by (a picture is taken) between the press and the release.
            run.MoveTo(layout.pause, g);
            run.Xdo("mousedown", "1");
            run.Shot();
            run.Xdo("mouseup", "1");
            shot = run.ShotUntil(run.ShowsPause);
            Assert.True(run.ShowsPause(shot), "a held click on the pause button opened no pause panel: " + run.Where(shot));
            // The game stays paused from here on, so the pictures below hold still (no new row comes up).
            var paused = run.Settled();

            // Full screen fills the monitor with the scene letterboxed in it, and gives the window back.
            run.Xdo("key", "F11");
            var full = run.ShotUntil(p => p.width == ScaledScreen.Width);
            AssertWholeScene(full, ScaledScreen.Width, ScaledScreen.Height, "full screen", paused);
            run.Xdo("key", "F11");
            AssertWholeScene(run.ShotUntil(p => p.width == g.w), g.w, g.h, "back from full screen", paused);

            // Resized wider and lower (not below the least window at this scale): the scene refits, bars at the sides.
            int nw = g.w * 5 / 4, nh = g.h * 4 / 5;
            run.Xdo("windowsize", run.window, nw.ToString(), nh.ToString());
            AssertWholeScene(run.ShotUntil(p => p.width == nw && p.height == nh), nw, nh, "resized", paused);
            placed = run.Geometry();
            Assert.Equal(0, run.Stop());
        }

        // Stored in units that mean the same at this scale: the restart opens where and as large as it was.
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.Equal(dpi / 96f, stored.RootElement.GetProperty("scale").GetSingle(), 3);
        Assert.False(stored.RootElement.GetProperty("fullscreen").GetBoolean());
        var again = Path.Combine(dir, "b");
        Directory.CreateDirectory(Path.Combine(again, "data"));
        File.Copy(Path.Combine(data, "window.json"), Path.Combine(again, "data", "window.json"));
        using (var run = new GameRun(screen, again, layout))
        {
            var g = run.Geometry();
            AssertNear(placed.w, g.w, "width after a restart");
            AssertNear(placed.h, g.h, "height after a restart");
            AssertNear(placed.x, g.x, "left edge after a restart");
            AssertNear(placed.y, g.y, "top edge after a restart");
        }
    }
}
