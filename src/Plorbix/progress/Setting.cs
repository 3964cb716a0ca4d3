using System.Globalization;

namespace Plorbix.Progress;

/// <summary>
/// The player's coin balance and the lock state of purchasable items. One instance lives for the whole
/// process; a copy in a scene loaded later gives way to it.
/// </summary>
public sealed class Setting : Component
{
    public AccountBase ab = new();
    public DataBase db = new();
    /// <summary>The coin balance, mirrored to the store key "coin".</summary>
    public readonly ReactiveProperty<int> coin = new();
    /// <summary>When true every item counts as unlocked.</summary>
    public bool isGodMode;

    IDisposable? coinStorage;

    public static Setting? Inst => SceneInst<Setting>.Get();

    protected override void Start()
    {
        if (SceneInst<Setting>.KeepFirst(this)) isGodMode = false;
    }

    protected override void OnDestroy() => coin.Dispose();

    /// <summary>Run every time the start scene loads.</summary>
    public void Init()
    {
        LoadProgress();
        coin.Value = PrefsStore.GetInt("coin", 0);
        // Init runs again on every start-scene load: one storage subscription, not one per load.
        coinStorage?.Dispose();
        coinStorage = coin.BindTo(this, static (v, _) => PrefsStore.SetInt("coin", v));
    }

    /// <summary>First-run initialisation of the store: no coins, priced items locked, free ones open.</summary>
    public void LoadProgress()
    {
        if (PrefsStore.HasKey("version")) return;
        PrefsStore.SetInt("version", 0);
        PrefsStore.SetInt("coin", 0);
        foreach (var e in db.lockIdList) PrefsStore.SetInt(e.idLockItem, e.cost != 0 ? 1 : 0);
    }

    /// <summary>The id of an item addressed by a choice, a type and an item: the three numbers joined by "_".</summary>
    public static string ItemId(int chooseNum, int type, int item) =>
        string.Create(CultureInfo.InvariantCulture, $"{chooseNum}_{type}_{item}");

    public bool GetOpenItem(int chooseNum, int type, int item) => GetOpenItem(ItemId(chooseNum, type, item));

    public bool GetOpenItem(string idText) => isGodMode || PrefsStore.GetInt(idText, 0) == 0;

    public int GetCostItem(int a, int b, int c) => GetCostItem(ItemId(a, b, c));

    public int GetCostItem(string idText)
    {
        foreach (var e in db.lockIdList) if (e.idLockItem == idText) return e.cost;
        Log.Warning("Цена не найдена <b>" + idText + "</b>");
        return 0;
    }

    public void OnLockSaveItem(int chooseNum, int type, int item, bool isOpen) => OnLockSaveItem(ItemId(chooseNum, type, item), isOpen);

    public void OnLockSaveItem(string idText, bool isOpen) => PrefsStore.SetInt(idText, isOpen ? 0 : 1);

    public void OnLockAllItem() => isGodMode = true;
}
