namespace Plorbix.Toolkit;

/// <summary>The room a column or row keeps inside its edges: above, at either side, below.</summary>
public readonly record struct Pad(float top, float sides, float bottom)
{
    /// <summary>The same room on every edge.</summary>
    public Pad(float all) : this(all, all, all) { }
}
