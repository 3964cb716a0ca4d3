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

/// <summary>The purchasable items with their prices, and the coins one watched advert pays.</summary>
public sealed class DataBase
{
    public int coinForAds = 50;
    public List<LockElement> lockIdList = new();

    public bool IsContains(string id)
    {
        foreach (var e in lockIdList) if (e.idLockItem == id) return true;
        return false;
    }
}
