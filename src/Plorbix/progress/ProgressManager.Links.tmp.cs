// TEMPORARY stand-ins for the two things the record takes from the game scene's managers (the row time
// of the settings and the block manager's list), until those managers are merged in. The project file
// drops this file once ProgressManager.Links.cs, which reads the real managers, exists; delete it then.
namespace Plorbix;

public partial class ProgressManager
{
    /// <summary>Stand-in for the settings' current row time.</summary>
    public float timeAddRowStandIn = 13f;
    float TimeAddRow => timeAddRowStandIn;

    /// <summary>Stand-in for the block manager's list.</summary>
    public readonly List<(int x, int y, int number)> boardStandIn = new();
    IEnumerable<(int x, int y, int number)> BoardBlocks() => boardStandIn;
}
