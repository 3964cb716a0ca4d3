namespace Plorbix.Progress;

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
