using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>
/// The particle burst of every removed block, and the coin that flies to the coin icon. Bursts and coins
/// come from pools when the scene has them, so a merge creates and destroys nothing.
/// </summary>
public sealed class EffectsController : Component
{
    public const string BurstPool = "MergeBurst", CoinPool = "Coins";

    public RectTransform effetcsPath = null!;
    public GameObject particleMergeTemplate = null!;
    public RectTransform coinIconTrans = null!;
    public float timeMoveCoin = 0.5f;

    /// <summary>A burst at the world position <paramref name="pos"/> in the block's last colour; it lives 1 s.</summary>
    public void ShowMergeEffect(Vector3 pos, Color color)
    {
        GameObject obj;
        var item = KPool.GetItem(BurstPool, false);
        bool pooled = item is not null;
        if (item is not null)
        {
            obj = item.gameObject;
            obj.rect.localScale = Vector3.One;
            obj.rect.localRotation = 0f;
            obj.rect.position = pos;
        }
        else obj = KLab.SpawnObj(particleMergeTemplate, effetcsPath, pos, Vector3.One, false);
        obj.SetActive(true);
        var particles = obj.GetComponent<ParticleEmitter>();
        if (particles is not null)
        {
            particles.Clear();
            particles.startColorA = color;
            particles.startColorB = color;
            particles.Play();
        }
        // A pooled burst puts itself away after its second (EffectLifetime); any other is destroyed.
        if (!pooled || obj.GetComponent<EffectLifetime>() is null) DestroyLater(obj);
    }

    // Apart, so the closure is made only for a burst that needs it.
    static void DestroyLater(GameObject obj) => Tweens.Delay(1f, () => GameObject.Destroy(obj), realTime: false);

    /// <summary>A coin from the pool at the world position <paramref name="from"/>, flown to the coin icon.</summary>
    public void FlyCoin(Vector3 from)
    {
        if (KSimplePool.Take(CoinPool, true) is not { } coin) return;
        coin.rect.localScale = Vector3.One;
        coin.rect.position = from;
        MoveCoinCollect(coin);
    }

    /// <summary>Flies a coin already on screen to the coin icon on real time, then credits it.</summary>
    public void MoveCoinCollect(GameObject obj)
    {
        var start = obj.rect.position;
        // A coin of the effects' own pool is already under them and stays in its pool.
        if (obj.GetComponentInParent<EffectsController>() != this)
        {
            obj.SetParent(effetcsPath.gameObject);
            obj.rect.position = start;
        }
        var target = coinIconTrans.position;
        var r = obj.rect;
        // Two curves on the two axes bend the path.
        Tweens.Value(start.Y, target.Y, timeMoveCoin, y => { var p = r.position; r.position = new Vector3(p.X, y, p.Z); }, obj)
            .Ease(Ease.OutSine).RealTime();
        Tweens.Value(start.X, target.X, timeMoveCoin, x => { var p = r.position; r.position = new Vector3(x, p.Y, p.Z); }, obj)
            .Ease(Ease.InSine).RealTime();
        r.ScaleTo(1.5f, timeMoveCoin).Ease(Ease.OutBack).RealTime();
        Tweens.Delay(timeMoveCoin * 1.01f, () =>
        {
            ProgressManager.Inst?.AddCoin(1);
            // A coin of the pool goes back to it; any other is done with.
            if (obj.GetComponentInParent<KSimplePool>() is not null) obj.SetActive(false);
            else GameObject.Destroy(obj);
        }, realTime: true);
    }
}
