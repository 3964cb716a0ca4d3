namespace Plorbix.Core;

/// <summary>One square of the board: its grid position, and a view of the board's mark and block there.</summary>
public sealed class Cell : Component
{
    public CellPos pos;
    internal Board board = null!;

    public bool isFilled => board.IsFilled(pos);

    /// <summary>The occupying block; a destroyed block reads as none.</summary>
    public Block? block => Block.Of(board.BlockInCell(pos));

    /// <summary>The one setter: the mark follows the reference.</summary>
    public void SetBlock(Block? blck) => board.SetBlockInCell(blck?.data, pos);
}
