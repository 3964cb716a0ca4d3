using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plorbix.Platform;

/// <summary>
/// The left button's presses and releases in the order they came, seen at every look at the window's
/// events, handed out one frame at a time: a click that starts and ends between two frames is still a
/// press and a release, and a release followed by a new press waits for the next frame (within one frame
/// the press is taken first).
/// </summary>
public sealed class ButtonEdges
{
    readonly Queue<bool> edges = new();
    bool down;

    /// <summary>The button's state now; a change since the last look is an edge.</summary>
    public void See(bool isDown)
    {
        if (isDown == down) return;
        down = isDown;
        edges.Enqueue(isDown);
    }

    /// <summary>This frame's edges, and whether the button counts as held after them.</summary>
    public (bool pressed, bool released, bool held) Take()
    {
        bool pressed = false, released = false;
        if (edges.TryPeek(out var e) && e) { edges.Dequeue(); pressed = true; }
        if (edges.TryPeek(out e) && !e) { edges.Dequeue(); released = true; }
        // Edges alternate: the next one waiting tells the state before it.
        bool held = edges.TryPeek(out e) ? !e : down;
        return (pressed, released, held);
    }
}

/// <summary>
/// What the window's events brought between frames. Raylib keeps only the state of its last look (a
/// button's edges and the pressed keys last one look), so the loop looks often while it waits for the
/// next frame and gathers everything here.
/// </summary>
internal sealed class EventGatherer(Func<List<Key>, bool> readKeys, RawButtons? raw) : IDisposable
{
    /// <summary>How often the events are looked at while waiting for the next frame.</summary>
    const double PollStep = 0.002;

    public readonly ButtonEdges button = new();
    readonly List<Key> keys = new();
    bool toggle;

    /// <summary>Takes in what the last look at the events saw.</summary>
    public void Gather()
    {
        // The server's own edges, when it sent any while the pointer is over the window, hold a click
        // that came and went between two looks; they arrive on their own connection, perhaps a look
        // before or after Raylib's, so Raylib's state only counts when they are silent.
        var edges = raw?.Take();
        if (edges is { Count: > 0 } && Raylib.IsCursorOnScreen())
            foreach (var e in edges) button.See(e);
        else button.See(Raylib.IsMouseButtonDown(MouseButton.Left));
        toggle |= readKeys(keys);
        BuiltInCapture.HoldBack();
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>Moves the gathered keys into <paramref name="into"/>; true when full screen was asked for.</summary>
    public bool TakeKeys(List<Key> into)
    {
        into.AddRange(keys);
        keys.Clear();
        bool t = toggle;
        toggle = false;
        return t;
    }

    /// <summary>Waits until <paramref name="until"/> on <paramref name="clock"/>, looking at the events meanwhile.</summary>
    public void WaitUntil(double until, Func<double> clock)
    {
        for (double now = clock(); now < until; now = clock())
        {
            Raylib.WaitTime(Math.Min(PollStep, until - now));
            Raylib.PollInputEvents();
            Gather();
        }
    }
}

/// <summary>
/// The left button's presses and releases straight from the X server (XInput 2 raw events, on a
/// connection of our own), so a click whose press and release come together — a touchpad tap, a
/// scripted click — is seen although Raylib's button state shows neither. Null where there is no X.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, void* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    IntPtr display;
    readonly int opcode;
    readonly List<bool> edges = new();

    RawButtons(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            // Selecting events the server does not know would end the process in Xlib's error handler: ask first.
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The left button's edges (true a press) since the last call, in order.</summary>
    public List<bool> Take()
    {
        edges.Clear();
        if (display == IntPtr.Zero) return edges;
        byte* ev = stackalloc byte[192]; // an XEvent
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail == 1 && cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease)
                    edges.Add(cookie->evtype == XI_RawButtonPress);
            }
            finally { XFreeEventData(display, cookie); }
        }
        return edges;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}

/// <summary>
/// Raylib takes its own picture (or, with Ctrl, starts a GIF) when F12 goes down, reading the frame
/// buffer at its size times the display scale: past the buffer on a scaled desktop, which has crashed in
/// the software renderer. F12 is held "down" in Raylib's key state after every look at the events, so it
/// never goes down there; the game's own F12 comes through the queue of pressed keys as before.
/// </summary>
internal static unsafe class BuiltInCapture
{
    const uint KeyDownEvent = 2; // Raylib's INPUT_KEY_DOWN

    public static void HoldBack()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }
}
