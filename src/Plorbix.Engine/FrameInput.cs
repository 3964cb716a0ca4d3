namespace Plorbix.Engine;

/// <summary>What the backend observed since the last frame, besides the pointer.</summary>
public sealed class FrameInput
{
    public PointerInput pointer;
    /// <summary>The keys that went down since the last frame, once for each press (a tap inside the frame too).</summary>
    public readonly List<Key> keys = new();
    /// <summary>The keys down at the moment the frame's input was read.</summary>
    public readonly List<Key> keysHeld = new();
    /// <summary>Whether a gamepad is connected; its buttons and stick count only then.</summary>
    public bool padConnected;
    /// <summary>The gamepad's buttons that went down since the last frame, and those down now (the stick's ways are worked out from <see cref="padStick"/>).</summary>
    public readonly List<PadButton> padPressed = new(), padHeld = new();
    /// <summary>The left stick, each axis −1 to 1, y up.</summary>
    public System.Numerics.Vector2 padStick;
    public bool? focusChanged;   // true gained, false lost
    public bool? pauseChanged;   // true minimised, false restored
    public bool closeRequested;

    public void Clear()
    {
        pointer.pressed = pointer.released = false;
        keys.Clear();
        keysHeld.Clear();
        padConnected = false;
        padPressed.Clear();
        padHeld.Clear();
        padStick = default;
        focusChanged = pauseChanged = null;
        closeRequested = false;
    }
}
