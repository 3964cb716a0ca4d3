namespace Plorbix;

/// <summary>
/// The one opening and one closing animation shared by the in-game panels: a dimming backdrop and a
/// central panel that springs open and flies apart. Game time, like every panel animation.
/// </summary>
public static class PanelAnimation
{
    static Color FadeColor => GameManager.Inst?.settingBase.fadeColor ?? Theme.Fade;

    /// <summary>Backdrop alpha 0 and panel scale (0, 0, 1) at once, then the object shows and both animate in.</summary>
    public static void Open(GameObject mainObj, RectTransform panelTrans, Image fadeImage, CanvasGroup? canvasGroup, float timeA)
    {
        // Whatever a closing animation still had running would otherwise fight the opening (and hide the panel).
        Tweens.Kill(fadeImage);
        Tweens.Kill(panelTrans.gameObject);
        fadeImage.color = fadeImage.color.WithAlpha(0f);
        panelTrans.localScale = new Vector3(0f, 0f, 1f);
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 1f;
        }
        mainObj.SetActive(true);
        fadeImage.ColorTo(FadeColor, timeA);
        SpringOpen(panelTrans, timeA, Ease.OutBack);
    }

    /// <summary>Vertical scale to 1 with the overshooting back curve and horizontal scale to 1 linearly, together.</summary>
    internal static void SpringOpen(RectTransform r, float timeA, Ease vertical)
    {
        Tweens.Value(r.localScale.Y, 1f, timeA, y => r.localScale = new Vector3(r.localScale.X, y, r.localScale.Z), r.gameObject).Ease(vertical);
        Tweens.Value(r.localScale.X, 1f, timeA, x => r.localScale = new Vector3(x, r.localScale.Y, r.localScale.Z), r.gameObject).Ease(Ease.Linear);
    }

    /// <summary>Panel to scale 2, backdrop and group to alpha 0; the object goes inactive when the group's fade ends.</summary>
    public static void Close(GameObject mainObj, RectTransform panelTrans, Image fadeImage, CanvasGroup canvasGroup, float timeA)
    {
        Tweens.Kill(panelTrans.gameObject);
        panelTrans.ScaleTo(2f, timeA).Ease(Ease.InSine);
        fadeImage.FadeTo(0f, timeA);
        canvasGroup.FadeTo(0f, timeA).OnComplete(() => mainObj.SetActive(false));
    }
}
