/*
 * Launches the built game as a child process with no reachable X display and checks how it gives
 * up. Both cases go through one theory method, which removes or overrides the display variables,
 * gathers the output and exit code, then inspects the data folder. That folder lies under a path
 * unique to the test instance, which Dispose removes.
 */
using System.Diagnostics;

namespace Plorbix.Tests.Window;

/// <summary>Started where no window can open, the game says so and leaves nothing but its log.</summary>
public class NoDisplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-nodisplay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// If the game never ran there is nothing to delete; DirectoryNotFoundException is an
    /// IOException, so that case is swallowed too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    // No X server listens on a display this high.
    [InlineData(":63999", "no X server answers at DISPLAY=:63999")]
    public async Task Without_an_X_server_the_game_says_why_and_exits_1_leaving_only_its_log(string? display, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Not created here, so the listing below also shows that the game makes the folder itself.
        var data = Path.Combine(dir, "data");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--data-dir", data, "--frames", "5" }) psi.ArgumentList.Add(a);
        // Otherwise a Wayland session on the host could still offer a window.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // Started before stderr is awaited so that both pipes drain together; a full one would
        // block the game.
        var stdout = p.StandardOutput.ReadToEndAsync(patience.Token);
        var stderr = await p.StandardError.ReadToEndAsync(patience.Token);
        await p.WaitForExitAsync(patience.Token);

        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}\n{await stdout}\n{stderr}");
        Assert.Contains("Plorbix: cannot open a window: " + why, stderr);
        Assert.Equal(new[] { "plorbix.log" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(data, "plorbix.log")));
        Assert.Contains("[Error] cannot open a window: " + why, line);
    }
}
