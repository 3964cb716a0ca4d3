namespace Plorbix;

/// <summary>One square of the board: its grid position and the block standing on it.</summary>
public sealed class Cell : Component
{
    public CellPos pos;
    public bool isFilled;
    Block? blockRef;

    /// <summary>The occupying block; a destroyed block reads as none.</summary>
    public Block? block => blockRef.OrNone();

    /// <summary>The one setter: the mark follows the reference.</summary>
    public void SetBlock(Block? blck)
    {
        blockRef = blck;
        isFilled = blck.IsAlive();
    }

    internal void ClearFillMark() => isFilled = false;
}
