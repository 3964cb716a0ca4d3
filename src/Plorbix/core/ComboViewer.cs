using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The "COMBO X n" banner: pops in, holds and fades; a new banner cuts the old one short.</summary>
public sealed class ComboViewer : Component
{
    public const string TweenId = "combo";

    public Text text = null!;
    public float timeShow = 0.3f;
    public float timePause = 0.5f;

    public static ComboViewer? Inst => SceneInst<ComboViewer>.Get();

    protected override void Start() => text.color = text.color.WithAlpha(0f);

    public void Show(int num)
    {
        text.text = "COMBO X " + num;
        Tweens.Kill(TweenId);
        KSound.Play("combo", false, true, true);
        text.color = text.color.WithAlpha(0f);
        var r = text.rect;
        r.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        text.FadeTo(1f, timeShow).Id(TweenId);
        r.ScaleTo(1f, timeShow).Ease(Ease.OutBack).Id(TweenId)
            .OnComplete(() => text.FadeTo(0f, timeShow).Delay(timePause).Id(TweenId));
    }
}
