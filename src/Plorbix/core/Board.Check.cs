namespace Plorbix.Core;

public sealed partial class Board
{
    BoardBlock?[]? standing;

    /// <summary>
    /// What is wrong with the board, or null: every cell is marked exactly when it points at a live
    /// block, which stands on it; no two blocks share a cell; every block is on the board and bears 1 to
    /// 20. The held block may float unmarked, and the cell it was picked up from may still point at it.
    /// Plain loops and no allocation, so a long run can check every step.
    /// </summary>
    public string? Inconsistency(BoardBlock? held)
    {
        int w = xSize, h = ySize;
        var seen = standing ??= new BoardBlock?[w * h];
        Array.Clear(seen);
        foreach (var b in blocks)
        {
            if (b.isGone) return $"{b} is listed but gone";
            if (b.number is < BoardLimits.MinNumber or > BoardLimits.MaxNumber) return $"{b} bears a number out of range";
            if (!Inside(b.Pos)) return $"{b} is off the board";
            ref var slot = ref seen[b.Pos.y * w + b.Pos.x];
            if (slot is not null) return $"{slot} and {b} share a cell";
            slot = b;
            if (!ReferenceEquals(b, held) && !ReferenceEquals(BlockInCell(b.Pos), b)) return $"the cell of {b} does not point at it";
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new CellPos(x, y);
                var on = BlockInCell(p);
                if (IsFilled(p) != on is not null) return $"the mark of {p} disagrees with its block";
                if (on is not null)
                {
                    // Every listed block stands in seen at its position, so that is where a listed one is found.
                    if (!Inside(on.Pos) || !ReferenceEquals(seen[on.Pos.y * w + on.Pos.x], on)) return $"{p} points at {on}, which is not listed";
                    if (!ReferenceEquals(on, held) && on.Pos != p) return $"{p} points at {on}";
                }
                else if (seen[y * w + x] is { } b && !ReferenceEquals(b, held)) return $"{b} stands on the unmarked {p}";
            }
        }
        return null;
    }
}
