using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// On X11 the window library opens an input method for typed text, which reads the locale's whole table
/// of compose sequences (thousands of lines, twice over) before the window can open: a good part of the
/// time to the first frame. The game takes no typed text, so its method gets an empty table; keys are read
/// as before.
/// </summary>
internal static class ComposeTable
{
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern int setenv(byte[] name, byte[] value, int overwrite);

    /// <summary>Call before the window opens, while no other thread of the game's reads the environment.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Programs the game starts (a link's browser) are given the environment's managed copy, which is
        // taken here, before the change: they keep the player's own table.
        _ = Environment.GetEnvironmentVariables();
        try { setenv("XCOMPOSEFILE\0"u8.ToArray(), "/dev/null\0"u8.ToArray(), 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
