using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The body every in-game panel shares: <see cref="mainObj"/> shows and hides, with a dimming backdrop
/// (<see cref="fadeImage"/>) and a central panel (<see cref="panelTrans"/>) that springs open and flies
/// apart. Game time, like every panel animation.
/// </summary>
public abstract class GamePanel : Component
{
    public GameObject mainObj = null!;
    public RectTransform panelTrans = null!;
    public Image fadeImage = null!;
    public CanvasGroup canvasGroup = null!;
    public float timeA = 0.5f;

    static Color FadeColor => GameManager.Inst?.settingBase.fadeColor ?? Theme.Fade;

    public virtual void Show() => Open();

    public virtual void Hide() => Close();

    /// <summary>Shows the panel, or hides it if it is up.</summary>
    public void ShowIf(bool show)
    {
        if (show) Show();
        else if (mainObj.ActiveSelf) Hide();
    }

    /// <summary>Backdrop alpha 0 and panel scale (0, 0, 1) at once, then the object shows and both animate in.</summary>
    protected void Open()
    {
        BeginOpen();
        Tweens.Kill(canvasGroup);
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = canvasGroup.interactable = true;
        mainObj.SetActive(true);
        EndOpen();
    }

    /// <summary>The backdrop cleared and the panel shrunk to nothing, before the object shows.</summary>
    protected void BeginOpen()
    {
        // A closing fade still running would fight the opening one.
        Tweens.Kill(fadeImage);
        fadeImage.color = fadeImage.color.WithAlpha(0f);
        panelTrans.localScale = new Vector3(0f, 0f, 1f);
    }

    /// <summary>
    /// The backdrop dims and the panel springs open: vertical scale with the overshooting back curve,
    /// horizontal scale linearly. The two axis tweens replace a closing scale tween still running.
    /// </summary>
    protected void EndOpen()
    {
        fadeImage.ColorTo(FadeColor, timeA);
        panelTrans.ScaleYTo(1f, timeA).Ease(Ease.OutBack);
        panelTrans.ScaleXTo(1f, timeA).Ease(Ease.Linear);
    }

    /// <summary>
    /// Panel to scale 2, backdrop and group to alpha 0; the object goes inactive when the group's fade ends.
    /// From the first moment of it the panel is gone for the pointer: what lies under it takes the clicks.
    /// </summary>
    protected void Close()
    {
        canvasGroup.blocksRaycasts = canvasGroup.interactable = false;
        panelTrans.ScaleTo(2f, timeA).Ease(Ease.InSine);
        fadeImage.FadeTo(0f, timeA);
        canvasGroup.FadeTo(0f, timeA).OnComplete(() => mainObj.SetActive(false));
    }
}
