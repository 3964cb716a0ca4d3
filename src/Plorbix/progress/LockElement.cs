namespace Plorbix.Progress;

/// <summary>One purchasable item: its id (also its store key) and its price in coins, 0 being free.</summary>
public sealed class LockElement
{
    public string idLockItem;
    public int cost;

    public LockElement(string idLockItem, int cost)
    {
        this.idLockItem = idLockItem;
        this.cost = cost;
    }
}
