namespace Plorbix.Toolkit;

/// <summary>
/// Extra room at its place in a column or row, on top of the container's spacing (negative: the next
/// entry tucks into a tall box before it). It takes no spacing of its own.
/// </summary>
public sealed class Gap : Component
{
    public float extra;
}
