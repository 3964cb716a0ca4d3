/*
 * Passes text straight to Raylib's clipboard call; WindowHost.Run registers an instance before
 * opening the window.
 */
using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>The window system's clipboard.</summary>
sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
