using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>
/// A strip along the bottom of every scene while another game holds the data folder, or while the folder
/// cannot be written at all: this window plays, but saves nothing, and the player has to know that
/// before a good game is lost.
/// </summary>
public static class SharedFolderNotice
{
    public const string Name = "SharedFolderNotice";
    public const string TextEn = "Plorbix is already running with this data folder: nothing is saved in this window";
    public const string TextRu = "Plorbix уже запущен с этой папкой данных: в этом окне ничего не сохраняется";
    public const string ReadOnlyEn = "The data folder cannot be written: you can play, but nothing is saved";
    public const string ReadOnlyRu = "В папку данных нельзя записывать: играть можно, но ничего не сохраняется";

    /// <summary>Builds the strip once; it lives through every scene load, above them and taking no touches.</summary>
    public static void Show()
    {
        if (SceneManager.FindObject(Name) is not null) return;
        var canvas = Kit.Canvas(Name);
        canvas.sortOrder = 1000;
        var strip = Layout.Pin(Kit.Panel(canvas, "Strip", new Vector2(Theme.CanvasSize.X, 110), default, Theme.Danger, 0, raycast: false), 0, -1);
        var text = DataFolder.CannotWrite ? (ReadOnlyEn, ReadOnlyRu) : (TextEn, TextRu);
        Kit.Label(strip.gameObject, "Text", text, Theme.SmallSize * 0.8f, Theme.TextLight, box: strip.rect.size - new Vector2(60, 0), bold: true);
        GameObject.DontDestroyOnLoad(canvas);
    }
}
