using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// Shares a picture of the screen with a boast text: rearranges the screen for the picture (hides some
/// panels, shows others made only for it), captures the whole screen or one rectangle of it at the end
/// of the frame, restores the screen two frames later, writes the picture as PNG into the data folder and
/// hands text and file to the share sheet. Also the media folder's save path and delete.
/// </summary>
public sealed class KSaveOrShareMedia : Component
{
    public const string Hashtag = "#Tarnwick";
    /// <summary>The folder of the game's pictures in the system's pictures folder.</summary>
    public const string MediaFolder = "Plorbix";

    public List<CanvasGroup> hideCanvasGroupList = new();
    public List<CanvasGroup> showCanvasGroupList = new();
    /// <summary>The root canvas: its size is the reference size of the capture geometry.</summary>
    public RectTransform canvasRect = null!;
    /// <summary>The area to capture; none captures the whole screen.</summary>
    public new RectTransform? rect;
    public Texture? outputTex2D;
    /// <summary>The store page appended to the share text.</summary>
    public string storeLink = StoreLinks.StorePage;

    long pressedAt;
    double capturedMs;

    public void BtnShare()
    {
        pressedAt = Stopwatch.GetTimestamp();
        KSound.Click();
        // A fade still running on one of these groups would undo the arrangement before it is drawn.
        foreach (var g in hideCanvasGroupList)
        {
            Tweens.Kill(g);
            g.alpha = 0f;
        }
        foreach (var g in showCanvasGroupList)
        {
            Tweens.Kill(g);
            g.ignoreParentGroups = true;
            g.alpha = 1f;
        }
        TakeScreenShoot();
        StartCoroutine(CrtShareLater());
        StartCoroutine(CrtRestore());
    }

    IEnumerator CrtShareLater()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        ShareImage();
    }

    IEnumerator CrtRestore()
    {
        yield return null;
        yield return null;
        foreach (var g in hideCanvasGroupList) g.alpha = 1f;
        foreach (var g in showCanvasGroupList)
        {
            g.ignoreParentGroups = false;
            g.alpha = 0f;
        }
    }

    /// <summary>The rectangle of the screen, in pixels from its bottom-left, that <see cref="rect"/> covers.</summary>
    public static (int x, int y, int width, int hight) Geometry(int W, int H, Vector2 canvasSize, Vector2 rectSize, Vector2 rectLocal)
    {
        float xK = W / canvasSize.X, yK = H / canvasSize.Y;
        int width = (int)MathF.Floor(rectSize.X * xK), hight = (int)MathF.Floor(rectSize.Y * yK);
        int x = W - W / 2 + (int)MathF.Floor(rectLocal.X * xK) - width / 2;
        int y = H - H / 2 + (int)MathF.Floor(rectLocal.Y * yK) - hight / 2;
        return (x, y, width, hight);
    }

    public void TakeScreenShoot()
    {
        outputTex2D = null;
        StartCoroutine(CrtCapture());
    }

    IEnumerator CrtCapture()
    {
        // The size is fixed at the press; the place is read when the frame is drawn.
        int W = Screen.width, H = Screen.height;
        var first = rect is { } r0 ? Geometry(W, H, canvasRect.size, r0.size, RectInCanvas(r0)) : (0, 0, W, H);
        yield return Wait.EndOfFrame;
        if (first.Item3 <= 0 || first.Item4 <= 0) { Log.Error($"Nothing to capture: the screen is {W}×{H}"); yield break; }
        var (x, y) = (first.Item1, first.Item2);
        if (rect is { } r) (x, y, _, _) = Geometry(W, H, canvasRect.size, r.size, RectInCanvas(r));
        var tex = new Texture(first.Item3, first.Item4);
        if (!tex.ReadPixels(x, y, first.Item3, first.Item4)) { Log.Error($"The screen could not be read at ({x}, {y})"); yield break; }
        tex.Apply();
        outputTex2D = tex;
        capturedMs = Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds;
    }

    /// <summary>The rectangle's position relative to the canvas centre (its local position when it is the canvas's child).</summary>
    Vector2 RectInCanvas(RectTransform r) => r.parent == canvasRect ? r.localPosition.XY() : canvasRect.ScreenToLocal(r.position.XY());

    /// <summary>The boast: the translations of "iplay", "inapp" and "app_name", the hashtag and the store link.</summary>
    public string ShareText() => string.Join(" ",
        LanguageController.GetString("iplay"), LanguageController.GetString("inapp"), LanguageController.GetString("app_name"), Hashtag, storeLink);

    /// <summary>The game clock in milliseconds, without its decimal point.</summary>
    public static string FileNameNow() => (Time.time * 1000f).ToString(CultureInfo.InvariantCulture).Replace(".", "");

    public void ShareImage() => StartCoroutine(SaveAndShare(ShareText(), outputTex2D, FileNameNow()));

    public IEnumerator SaveAndShare(string text, Texture? texture, string filename)
    {
        yield return Wait.EndOfFrame;
        if (texture is null) { Failed("no picture was taken"); yield break; }
        var path = Path.Combine(DataFolder.Path, filename + ".png");
        long encodeStart = Stopwatch.GetTimestamp();
        byte[] png = texture.EncodeToPNG();
        double encodeMs = Stopwatch.GetElapsedTime(encodeStart).TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            AtomicFile.Write(path, png);
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { Failed($"{path}: {e.Message}"); yield break; }
        double writtenMs = Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds;
        ShareSheet.Share(text, path);
        Log.Info($"Picture {texture.width}×{texture.height}: captured {capturedMs:0} ms after the press, encoded in {encodeMs:0} ms, " +
            $"on disk at {writtenMs:0} ms, shared at {Stopwatch.GetElapsedTime(pressedAt).TotalMilliseconds:0} ms");
    }

    static void Failed(string why)
    {
        Log.Error("The picture was not shared: " + why);
        KToast.Show(LanguageController.GetString("share_failed"));
    }

    /// <summary>
    /// The media folder for <paramref name="directoryName"/> joined with the file name; a "{0}" in the
    /// name takes the first number from 1 up at which no file exists.
    /// </summary>
    public static string GetSavePath(string directoryName, string filenameFormatted) => GetSavePath(directoryName, filenameFormatted, null);

    /// <inheritdoc cref="GetSavePath(string, string)"/>
    /// <param name="taken">names already promised to files not yet written, passed over as existing ones are</param>
    public static string GetSavePath(string directoryName, string filenameFormatted, ICollection<string>? taken)
    {
        var dir = Gallery.Current.MediaPath(directoryName);
        if (!filenameFormatted.Contains("{0}")) return Path.Combine(dir, filenameFormatted);
        for (int i = 1; ; i++)
        {
            var p = Path.Combine(dir, filenameFormatted.Replace("{0}", i.ToString(CultureInfo.InvariantCulture)));
            if (!File.Exists(p) && taken?.Contains(p) != true) return p;
        }
    }

    /// <summary>Deletes a picture of the media folder and takes it out of the gallery's index.</summary>
    /// <exception cref="FileNotFoundException">No file is at <paramref name="path"/>.</exception>
    public static void DeleteFromGallery(string path, bool isImage)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("File not found at " + path, path);
        File.Delete(path);
        Gallery.Current.RemoveFromIndex(path, isImage);
        Log.Info("Deleted from gallery: " + path);
    }
}
