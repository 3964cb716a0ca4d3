namespace Plorbix.Engine;

/// <summary>
/// Marks an area that answers the arrows and Enter itself, such as a board with its own cursor, as one stop
/// of the focus: reached by Tab or by moving the focus towards it, left by Tab.
/// </summary>
public sealed class FocusArea : Component, IFocusable
{
    public Component Control => this;
    public bool CanFocus => isActiveAndEnabled;
    public void Activate() { }
    public bool OwnsKeys => true;
}
