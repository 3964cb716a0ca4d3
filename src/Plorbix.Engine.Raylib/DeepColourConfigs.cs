using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// Mesa offers each of its frame-buffer configurations in 10 bits a channel as well (on a plain X server
/// 840 configurations, 480 without those). Opening the window, the window library reads the attributes of
/// every one, twice over, and Mesa looks each one up in its whole list: several milliseconds before the
/// first frame. The game draws in 8 bits a channel, so Mesa is asked to leave the 10-bit ones out, on a
/// screen of depth 24 only: a deep-colour screen may show its windows in those alone. Other drivers do not
/// read the setting.
/// </summary>
internal static class DeepColourConfigs
{
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern int setenv(byte[] name, byte[] value, int overwrite);

    /// <summary>Call before the window opens, while no other thread of the game's reads the environment.</summary>
    public static void LeaveOut(int screenDepth)
    {
        if (!OperatingSystem.IsLinux() || screenDepth != 24) return;
        // The player's own setting stands, and so does a Mesa told to speak (it then says the setting
        // came from the environment).
        if (Environment.GetEnvironmentVariable("allow_rgb10_configs") is not null) return;
        bool quiet = Environment.GetEnvironmentVariable("MESA_DEBUG") is null;
        // Programs the game starts are given the environment's managed copy, taken before the change.
        _ = Environment.GetEnvironmentVariables();
        try
        {
            setenv("allow_rgb10_configs\0"u8.ToArray(), "false\0"u8.ToArray(), 0);
            if (quiet) setenv("MESA_DEBUG\0"u8.ToArray(), "silent\0"u8.ToArray(), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
