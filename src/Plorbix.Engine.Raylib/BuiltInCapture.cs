using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Raylib takes its own picture (or, with Ctrl, starts a GIF) when F12 goes down, reading the frame
/// buffer at its size times the display scale: past the buffer on a scaled desktop, which has crashed in
/// the software renderer. F12 is held "down" in Raylib's key state after every look at the events, so it
/// never goes down there; the game's own F12 comes through the queue of pressed keys as before.
/// </summary>
internal static unsafe class BuiltInCapture
{
    const uint KeyDownEvent = 2; // Raylib's INPUT_KEY_DOWN

    /// <summary>The first hold: Raylib counts it as a press of F12 too, which is no player's and is dropped.</summary>
    public static void Start()
    {
        HoldBack();
        while (Raylib.GetKeyPressed() != 0) { }
    }

    public static void HoldBack()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }
}
