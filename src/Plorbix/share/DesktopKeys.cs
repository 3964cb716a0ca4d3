using System.Collections;
using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// The desktop's own keys, in every scene: F12 keeps a screenshot in the pictures folder, F3 shows or hides
/// the frame-rate counter (remembered). Lives on a layer above both scenes that also holds a toast, so a
/// scene without one can still say where a picture went.
/// </summary>
public sealed class DesktopKeys : Component, IUpdatable
{
    public const string FpsKey = "show_fps";
    public const string ScreenshotPattern = "Screenshot_{0}.png";

    public GameObject fpsCounter = null!;
    Action? underCover;
    // The names of one batch of pictures, some of which may wait for the frame to be drawn.
    readonly List<string> batch = new();

    /// <summary>Builds the layer once per process; a second call finds it there.</summary>
    public static DesktopKeys Install()
    {
        if (SceneManager.FindFirst<DesktopKeys>() is { } known && known.IsAlive()) return known;
        var canvas = Kit.Canvas("DesktopLayer");
        canvas.sortOrder = 1000;
        GameObject.DontDestroyOnLoad(canvas);
        // A shared picture leaves the counter and the toast out.
        canvas.AddComponent(new NotInPictures());
        var label = Layout.Pin(Kit.Text(canvas, "FpsCounter", "", Theme.SmallSize, Theme.Accent2, box: new Vector2(120, 56), align: TextAlign.Left, bold: true), -1, 1, 10, 12);
        label.shadowColor = Theme.BackgroundDeep.WithAlpha(0.8f);
        label.gameObject.AddComponent(new Kfps());
        label.gameObject.SetActive(PrefsStore.GetInt(FpsKey, 0) == 1);
        Kit.Toast(canvas);
        canvas.AddComponent(new ScreenShot());
        return canvas.AddComponent(new DesktopKeys { fpsCounter = label.gameObject });
    }

    protected override void Start()
    {
        underCover = ShotsUnderCover;
        EngineLoop.FrameBegin += underCover;
    }

    protected override void OnDestroy()
    {
        if (underCover is not null) EngineLoop.FrameBegin -= underCover;
    }

    /// <summary>
    /// Under a full-window advert the scenes stand still, this layer with them; its F12 presses are taken
    /// here, at the start of the frame, and the pictures are of what is on the screen once it is drawn.
    /// </summary>
    void ShotsUnderCover()
    {
        if (!WindowCover.IsOpen) return;
        int shots = Input.GetKeyDownCount(Key.F12);
        if (shots > 0) TakeShots(shots);
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.F3))
        {
            bool on = !fpsCounter.ActiveSelf;
            fpsCounter.SetActive(on);
            PrefsStore.SetInt(FpsKey, on ? 1 : 0);
        }
        // Every press is a picture, also the second and third of one slow frame.
        int shots = Input.GetKeyDownCount(Key.F12);
        if (shots > 0) StartCoroutine(CrtScreenshot(shots));
    }

    /// <summary>Waits for the frame to be drawn, keeps it, then says where (the toast is not in the picture).</summary>
    IEnumerator CrtScreenshot(int shots)
    {
        yield return Wait.EndOfFrame;
        TakeShots(shots);
    }

    void TakeShots(int shots)
    {
        string? last = null;
        int failed = 0;
        batch.Clear();
        for (int i = 0; i < shots; i++)
        {
            string path;
            try { path = KSaveOrShareMedia.GetSavePath(KSaveOrShareMedia.MediaFolder, ScreenshotPattern, batch); }
            catch (Exception e) when (AtomicFile.IsWriteFailure(e))
            {
                Log.Error("Screenshot not taken: " + e.Message);
                failed++;
                continue;
            }
            if (ScreenCapture.CaptureScreenshot(path))
            {
                Log.Info("Screenshot " + path);
                last = path;
                batch.Add(path);
            }
            else failed++;
        }
        if (failed > 0) KToast.Show(LanguageController.GetString("screenshot_failed"));
        else if (last is not null) KToast.Show(string.Format(LanguageController.GetString("screenshot_saved"), DesktopShareSheet.Shown(last)), DesktopShareSheet.PathToastSeconds);
    }
}
