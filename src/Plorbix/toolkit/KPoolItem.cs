namespace Plorbix.Toolkit;

/// <summary>Marks a pooled object and tracks whether it is in use: its object active means in use.</summary>
public sealed class KPoolItem : Component
{
    /// <summary>Announces items that destroy themselves, so their pool lets them go.</summary>
    public static readonly Subject<KPoolItem> destroyKPoolItemEvent = new();

    /// <summary>The name of the pool the item belongs to.</summary>
    public string nameItem = "";
    /// <summary>Never removed by the idle clean-up, and keeps no use time.</summary>
    public bool isNotDestroy;
    public readonly ReactiveProperty<bool> isActive = new();
    /// <summary>The game clock at the last change of <see cref="isActive"/>.</summary>
    public float lastUseTime;

    protected override void Awake() =>
        isActive.BindTo(this, static (_, self) =>
        {
            if (!self.isNotDestroy) self.lastUseTime = Time.time;
        });

    protected override void OnEnable() => isActive.Value = true;
    protected override void OnDisable() => isActive.Value = false;

    public void DestroyItem()
    {
        destroyKPoolItemEvent.OnNext(this);
        GameObject.Destroy(this);
    }
}
