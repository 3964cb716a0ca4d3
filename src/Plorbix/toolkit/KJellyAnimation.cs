namespace Plorbix.Toolkit;

/// <summary>A component kept for scenes that carry it; it does nothing.</summary>
public sealed class KJellyAnimation : Component
{
    // Without an Update of its own it costs the frame loop nothing.
    protected override void Start() { }
}
