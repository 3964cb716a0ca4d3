using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// Whether the window can be opened at all, asked before the window library tries: on Linux it takes
/// the process down (a segmentation fault) when there is no X server, before the game can say why.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int XDefaultScreen(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int XDefaultDepth(IntPtr display, int screen);

    /// <summary>The bits a pixel of the X screen's default visual has (24, or 30 on a deep-colour screen); 0 when not known.</summary>
    public static int ScreenDepth { get; private set; }

    /// <summary>Why no window can be opened, or null when one can (or this system has nothing to ask).</summary>
    public static string? Problem()
    {
        // The window library built into Raylib speaks X11 only (under Wayland it needs XWayland), so on
        // Linux an X server must answer; other systems always have their own window system.
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set, so there is no X server to show the window on";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library libX11.so.6 is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "libX11.so.6 has no XOpenDisplay";
        // A null name is DISPLAY, read the way the window library will read it.
        var d = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(IntPtr.Zero);
        if (d == IntPtr.Zero) return $"no X server answers at DISPLAY={display}";
        if (NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screen) && NativeLibrary.TryGetExport(x11, "XDefaultDepth", out var depth))
            ScreenDepth = Marshal.GetDelegateForFunctionPointer<XDefaultDepth>(depth)(d, Marshal.GetDelegateForFunctionPointer<XDefaultScreen>(screen)(d));
        // Kept open until the window has its own connection: an X server with no other client (Xvfb, as
        // tests and benchmarks run it) starts over when its last client leaves, and a window that connects
        // meanwhile is refused, which the window library does not survive.
        (held, closeHeld) = (d, close);
        return null;
    }

    static IntPtr held, closeHeld;

    /// <summary>Closes the connection the question opened; call once the window is open (or could not be).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(closeHeld)(held);
        held = IntPtr.Zero;
    }
}
