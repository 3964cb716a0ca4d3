using Plorbix.Core;

namespace Plorbix.Screens;

/// <summary>
/// Developer aid: a hidden button, usable only while every trigger object is hidden, that pours coins
/// at a doubling rate while held. Releasing it stores the saved game as not continuable.
/// </summary>
public sealed class Hack : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string TweenId = "hack";
    const float HoldDelay = 3f;
    static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    public List<GameObject> triggerList = new();
    public Image hackBtnImage = null!;
    public readonly ReactiveProperty<bool> isCanHack = new(false);
    public readonly ReactiveProperty<bool> isPushBtn = new(false);

    // Each press owns its shower, so a quick re-press never revives the last one.
    int press;

    protected override void Start()
    {
        Observable.Interval(Period).BindTo(this, static (_, self) => self.isCanHack.Value = self.AllTriggersHidden());
        isCanHack.BindTo(this, static (v, self) => self.hackBtnImage.Enabled = v);
        // Not on the value at start: storing "not continuable" then would also mark the running game so in
        // memory, and a player who quits mid-game would lose it. Every release still stores it so.
        isPushBtn.Skip(1).BindTo(this, static (v, self) => self.OnPush(v));
    }

    protected override void OnDestroy()
    {
        isCanHack.Dispose();
        isPushBtn.Dispose();
    }

    bool AllTriggersHidden()
    {
        foreach (var t in triggerList)
            if (t.IsAlive() && t.activeInHierarchy) return false;
        return true;
    }

    void OnPush(bool down)
    {
        Tweens.Kill(TweenId);
        if (!down)
        {
            ProgressManager.Inst?.SaveProgress(false);
            return;
        }
        int mine = ++press;
        Tweens.Delay(HoldDelay, () => StartShower(mine), realTime: true).Id(TweenId);
    }

    void StartShower(int mine)
    {
        int k = 1;
        Observable.Interval(Period)
            .TakeWhile(_ => isPushBtn.Value && press == mine && gameObject.activeInHierarchy)
            .Subscribe(_ =>
            {
                ProgressManager.Inst?.AddCoin(k);
                // Doubling saturates at the largest amount instead of wrapping to a negative one.
                k = k > int.MaxValue / 2 ? int.MaxValue : k * 2;
            })
            .AddTo(this);
    }

    public void BtnDown() => isPushBtn.Value = true;

    public void BtnUp() => isPushBtn.Value = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (hackBtnImage.Enabled) BtnDown();
    }

    public void OnPointerUp(PointerEventData e) => BtnUp();
}
