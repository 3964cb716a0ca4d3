using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// On Linux with Mesa, most of the time the window takes to open goes into loading the graphics driver
/// (with the compiler it links, the largest library of the process). Loading it on a worker while the game
/// reads its folder lets the window find it loaded. Where the guess is wrong nothing is lost but the load
/// itself; with NVIDIA's own driver it is not tried.
/// </summary>
public static class GraphicsDriver
{
    const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100; // as Mesa's loader opens its drivers

    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    static extern nint dlopen(byte[] path, int flags);

    /// <summary>Starts loading the driver; returns at once.</summary>
    public static void BeginLoad()
    {
        if (!OperatingSystem.IsLinux() || Driver() is not { } file) return;
        // A thread of its own: the load blocks for tens of milliseconds, and starting the thread pool
        // for it would put off the load's start by as long as the pool takes to start.
        var path = System.Text.Encoding.UTF8.GetBytes(file + "\0");
        new Thread(() =>
        {
            try { dlopen(path, RTLD_NOW | RTLD_GLOBAL); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        })
        { IsBackground = true, Name = "Graphics driver load" }.Start();
    }

    /// <summary>
    /// Mesa's software driver: every Mesa has one, and the hardware drivers share its file (or the one
    /// library it loads), so it is the same load whichever Mesa driver the window takes.
    /// </summary>
    static string? Driver()
    {
        if (Directory.Exists("/proc/driver/nvidia")) return null;
        var dirs = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } asked) dirs.AddRange(asked.Split(':'));
        var triplet = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "aarch64-linux-gnu" : "x86_64-linux-gnu";
        dirs.AddRange([$"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"]);
        foreach (var d in dirs)
        {
            var f = Path.Combine(d, "swrast_dri.so");
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
