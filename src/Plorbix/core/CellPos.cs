namespace Plorbix.Core;

/// <summary>A board position: column x from the left, row y from the bottom. Row −1 lies below the board.</summary>
public readonly record struct CellPos(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}
