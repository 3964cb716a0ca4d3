namespace Plorbix;

/// <summary>The particle burst of every removed block, and the coin that flies to the coin icon.</summary>
public sealed class EffectsController : Component
{
    public RectTransform effetcsPath = null!;
    public GameObject particleMergeTemplate = null!;
    public RectTransform coinIconTrans = null!;
    public float timeMoveCoin = 0.5f;

    /// <summary>A burst at the world position <paramref name="pos"/> in the block's last colour; it lives 1 s.</summary>
    public void ShowMergeEffect(Vector3 pos, Color color)
    {
        var obj = KLab.SpawnObj(particleMergeTemplate, effetcsPath, pos, Vector3.One, false);
        obj.SetActive(true);
        var particles = obj.GetComponent<ParticleEmitter>();
        if (particles is not null)
        {
            particles.startColorA = color;
            particles.startColorB = color;
            particles.Play();
        }
        Tweens.Delay(1f, () => GameObject.Destroy(obj), realTime: false);
    }

    /// <summary>Flies a coin already on screen to the coin icon on real time, then credits it.</summary>
    public void MoveCoinCollect(GameObject obj)
    {
        var start = obj.rect.position;
        obj.SetParent(effetcsPath.gameObject);
        obj.rect.position = start;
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
            GameObject.Destroy(obj);
        }, realTime: true);
    }
}
