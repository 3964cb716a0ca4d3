/*
 * Runs the real game, switches it to full screen with a key press and kills it outright, to show
 * that the choice was already on the disk. A second start with the same data folder must then give
 * a picture the size of the monitor. FullScreenOnDisk reads the stored flag, and a watcher on the
 * data folder paces the waits between steps.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Plorbix.Tests.Window;

/// <summary>The window's place and full screen as the player leaves them, kept on the disk while the game runs.</summary>
public class WindowKeptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-kept-" + Guid.NewGuid().ToString("N"));

    public WindowKeptTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Null means no answer yet: the file is absent, half written or lacks the property. The test
    /// polls this while the game may be writing, so those cases must not throw.
    /// </summary>
    static bool? FullScreenOnDisk(string path)
    {
        try { using var d = JsonDocument.Parse(File.ReadAllText(path)); return d.RootElement.GetProperty("fullscreen").GetBoolean(); }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return null; }
    }

    [ScaledDisplayTheory]
    [InlineData(96)]
    public void Full_screen_chosen_with_F11_survives_a_SIGKILL(int dpi)
    {
        using var screen = new ScaledScreen(dpi);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var state = Path.Combine(data, "window.json");
        var log = Path.Combine(data, "plorbix.log");
        using var watcher = new FileSystemWatcher(data);
        using (var game = GameProcess.LaunchOn(screen.display, new Dictionary<string, string?>(), "--data-dir", data, "--scene", "Game", "--ads", "none"))
        {
            // The text is dropped, but the pipes must still be drained, or a full one would block
            // the game.
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            var deadline = Stopwatch.StartNew();
            try
            {
                // Both waits share the one-minute deadline. The 200 ms limit re-checks the
                // condition even when a change slips in between check and wait, and the final call
                // counts a result that came as the loop ended.
                bool Until(Func<bool> done)
                {
                    while (!done() && !game.HasExited && deadline.Elapsed < TimeSpan.FromMinutes(1)) watcher.WaitForChanged(WatcherChangeTypes.All, 200);
                    return done();
                }
                Assert.True(Until(() => File.Exists(log) && File.ReadAllText(log).Contains("First frame on screen")), "no first frame");
                var window = screen.Run("xdotool", ["search", "--onlyvisible", "--name", "^Plorbix$"]).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                screen.Run("xdotool", ["windowfocus", "--sync", window]);
                screen.Run("xdotool", ["key", "--window", window, "F11"]);
                Assert.True(Until(() => FullScreenOnDisk(state) == true), "full screen was not stored while the game ran");
            }
            finally
            {
                // On Unix this is SIGKILL, so the game cannot save on its way out; it also ends
                // the game after a failed step.
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        Assert.True(FullScreenOnDisk(state));

        // The next start opens full screen: its picture is the whole monitor.
        var shot = Path.Combine(dir, "next.png");
        using var next = GameProcess.LaunchOn(screen.display, new Dictionary<string, string?>(), "--data-dir", data, "--scene", "Game", "--ads", "none", "--frames", "30", "--screenshot", shot);
        next.StandardOutput.ReadToEndAsync();
        var stderr = next.StandardError.ReadToEndAsync();
        if (!next.WaitForExit(TimeSpan.FromMinutes(2))) next.Kill(entireProcessTree: true);
        // ExitCode can be read only once the process has ended, which Kill does not wait for.
        next.WaitForExit();
        Assert.True(next.ExitCode == 0, stderr.Result);
        Assert.Equal((ScaledScreen.Width, ScaledScreen.Height), (Png.Read(shot).width, Png.Read(shot).height));
    }
}
