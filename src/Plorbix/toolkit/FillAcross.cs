namespace Plorbix.Toolkit;

/// <summary>
/// Marks a column's child that spans the width the other children need (in a row, their height)
/// instead of counting towards it: a heading's box, say.
/// </summary>
public sealed class FillAcross : Component
{
}
