namespace Plorbix;

/// <summary>After an accepted continue: waits for a tap anywhere, which resumes play.</summary>
public sealed class TapToContinue : Component
{
    public GameObject mainObj = null!;
    public RectTransform panelTrans = null!;
    public Image fadeImage = null!;
    public CanvasGroup canvasGroup = null!;
    public float timeA = 0.3f;

    public void Show() => PanelAnimation.Open(mainObj, panelTrans, fadeImage, canvasGroup, timeA);

    public void Hide() => PanelAnimation.Close(mainObj, panelTrans, fadeImage, canvasGroup, timeA);

    /// <summary>Bound to the full-screen button.</summary>
    public void BtnClickScreen()
    {
        var gm = GameManager.Inst!;
        gm.isTapToContinue.Value = false;
        gm.isGameOn.Value = true;
    }
}
