namespace Plorbix;

/// <summary>The pause panel: play stands still while its object is active (the display sees to that).</summary>
public sealed class Pause : Component
{
    public GameObject mainObj = null!;
    public RectTransform panelTrans = null!;
    public Image fadeImage = null!;
    public CanvasGroup canvasGroup = null!;
    public float timeA = 0.5f;

    public void Show() => PanelAnimation.Open(mainObj, panelTrans, fadeImage, canvasGroup, timeA);

    public void Hide() => PanelAnimation.Close(mainObj, panelTrans, fadeImage, canvasGroup, timeA);
}
