namespace Plorbix.Toolkit;

/// <summary>
/// The full-screen cover of a scene: every change of scene fades it in, optionally asks for an
/// interstitial half-way, then loads the target; each scene opens with its cover fading out.
/// Runs on real time, so it works while the game's time scale is 0.
/// </summary>
public sealed class FadeScreen : Component
{
    public CanvasGroup canvasGroup = null!;
    /// <summary>The scene loaded for the empty name (in the game scene: the start scene).</summary>
    public string nameScene = "";
    public float timeShowA = 1f;
    public float timeHideA = 0.5f;
    /// <summary>Asks for an interstitial; the scene's builder sets it.</summary>
    public Action? showInterstitial;

    static FadeScreen? remembered;
    static readonly List<FadeScreen> found = new();
    static FadeScreen() => ProcessState.Register(() => remembered = null);

    /// <summary>The remembered fade screen, else the first active one of the loaded scenes.</summary>
    public static FadeScreen? Inst
    {
        get
        {
            if (remembered.IsAlive()) return remembered;
            remembered = null;
            SceneManager.FindAll(found);
            foreach (var f in found)
                if (f.gameObject.activeInHierarchy) { remembered = f; break; }
            found.Clear();
            return remembered;
        }
    }

    protected override void Start()
    {
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        Hide();
    }

    /// <summary>Fades the cover out, then lets touches through.</summary>
    public void Hide()
    {
        canvasGroup.FadeTo(0f, timeHideA).Ease(Ease.InQuad).RealTime()
            .OnComplete(() => canvasGroup.blocksRaycasts = false);
    }

    /// <summary>Fades the cover in and loads <paramref name="sceneName"/>, or <see cref="nameScene"/> for the empty name.</summary>
    public void Show(string sceneName, bool isShowAds)
    {
        canvasGroup.blocksRaycasts = true;
        string target = !string.IsNullOrEmpty(nameScene) && sceneName.Length == 0 ? nameScene : sceneName;
        canvasGroup.FadeTo(1f, timeShowA).Ease(Ease.OutQuad).RealTime().OnComplete(() => Load(target));
        if (isShowAds && showInterstitial is { } ad) Tweens.Delay(timeShowA * 0.5f, ad, realTime: true);
    }

    void Load(string target)
    {
        if (!SceneManager.Has(target))
        {
            // Never leave the player behind an opaque cover: report it and uncover the scene again.
            Log.Error("Сцены с именем <b>" + target + "</b> не существует");
            Hide();
            return;
        }
        SceneManager.LoadScene(target);
    }
}
