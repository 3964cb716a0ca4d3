namespace Plorbix.Core;

/// <summary>The board's size and the numbers its blocks bear: the rules, the screens, the saved game and the tools all read them here.</summary>
public static class BoardLimits
{
    public const int Columns = 6, Rows = 8, Cells = Columns * Rows;

    /// <summary>Blocks bear 1 to 20; a merge of two 20s takes both off the board.</summary>
    public const int MinNumber = 1, MaxNumber = 20;

    /// <summary>The grey colour set's number, beside the sets for 1 to 20; a merge result from 21 up to it leaves the board.</summary>
    public const int GreyNumber = 90;
}
