namespace Plorbix.Engine;

/// <summary>What the backend observed since the last frame, besides the pointer.</summary>
public sealed class FrameInput
{
    public PointerInput pointer;
    /// <summary>The keys that went down since the last frame, each press once (a tap inside the frame too).</summary>
    public readonly List<Key> keys = new();
    /// <summary>The keys down at the moment the frame's input was read.</summary>
    public readonly List<Key> keysHeld = new();
    public bool? focusChanged;   // true gained, false lost
    public bool? pauseChanged;   // true minimised, false restored
    public bool closeRequested;

    public void Clear()
    {
        pointer.pressed = pointer.released = false;
        keys.Clear();
        keysHeld.Clear();
        focusChanged = pauseChanged = null;
        closeRequested = false;
    }
}
