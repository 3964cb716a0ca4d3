namespace Plorbix.Menu;

/// <summary>
/// The loading screen: a bar that fills over a fixed time on game time; given a scene, it holds an
/// asynchronous load back until the bar is full, otherwise it hides itself when the time is up.
/// </summary>
public sealed class LoadScreen : Component
{
    public Image loadProgressImage = null!;
    public SceneLoad? asyncLoadScene;
    public string? sceneLoadName;
    public float timeLoading = 3f;
    /// <summary>The bar is full, so the loaded scene may be switched to.</summary>
    public bool isCanLoad;
    /// <summary>What runs when a timed loading screen without a scene ends.</summary>
    public Action? endLoadingAction;

    /// <summary>The remembered loading screen, else the first of the loaded scenes, hidden ones included.</summary>
    public static LoadScreen? Inst => SceneInst<LoadScreen>.Get();

    /// <summary>Shows the loading screen for <paramref name="timeLoad"/> seconds, loading <paramref name="scene"/> when it is given.</summary>
    public void Load(string? scene, float timeLoad)
    {
        sceneLoadName = scene;
        timeLoading = timeLoad;
        gameObject.SetActive(true);
        Show();
    }

    public void Show()
    {
        loadProgressImage.fillAmount = 0f;
        loadProgressImage.FillTo(1f, timeLoading).Ease(Ease.Linear).OnComplete(() => isCanLoad = true);
        isCanLoad = false;
        if (!string.IsNullOrEmpty(sceneLoadName))
        {
            StartCoroutine(CrtLoad());
            return;
        }
        endLoadingAction = () => gameObject.SetActive(false);
        Tweens.Delay(timeLoading, endLoadingAction, realTime: false);
    }

    System.Collections.IEnumerator CrtLoad()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(sceneLoadName!);
        asyncLoadScene = op;
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            // 0.9 is where the data is loaded and only the switch waits.
            if (op.progress >= 0.9f) op.allowSceneActivation = isCanLoad;
            yield return null;
        }
    }
}
