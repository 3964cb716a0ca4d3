namespace Plorbix.Engine;

/// <summary>
/// A control the keys and the gamepad can reach: the focus lands on it, Enter or the pad's A uses it.
/// Every button, toggle and slider is one; so is any component that takes presses of its own.
/// </summary>
public interface IFocusable
{
    /// <summary>The component itself: its rectangle is where the focus ring goes and where it is hit-tested.</summary>
    Component Control { get; }

    /// <summary>What the ring goes round: the control, or the card of a control that is the whole screen.</summary>
    RectTransform Ring => Control.rect;

    /// <summary>Whether it can take the focus now (active, enabled, interactable).</summary>
    bool CanFocus { get; }

    /// <summary>Enter, Space or the pad's A on it: what a click does.</summary>
    void Activate();

    /// <summary>Left or right on it; true when it used the press (a slider moves), false to move the focus on.</summary>
    bool Adjust(Direction way) => false;

    /// <summary>
    /// True for an area that reads the arrows and Enter itself (the board and its cursor): while it has the
    /// focus only Tab leaves it, and no ring is drawn round it.
    /// </summary>
    bool OwnsKeys => false;
}
