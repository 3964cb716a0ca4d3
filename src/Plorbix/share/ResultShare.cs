using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// The result panel's share: its picture shows the board and the display's score and best score with a
/// small title card made only for the picture, and none of the buttons.
/// </summary>
public static class ResultShare
{
    static readonly List<KToast> toasts = new();

    /// <param name="holder">The result panel's holder: it stays active, so it carries the group that hides the panel.</param>
    /// <param name="canvas">The game canvas: the picture is the whole screen.</param>
    /// <param name="field">The board's group, faded out under the result.</param>
    /// <param name="hud">The display's group, faded out under the result.</param>
    /// <param name="pauseButton">The display's one button, kept out of the picture.</param>
    /// <param name="share">The result panel's share button.</param>
    /// <param name="board">The board: the title card sits in the margin under it.</param>
    public static KSaveOrShareMedia Build(GameObject holder, GameObject canvas, CanvasGroup field, CanvasGroup hud, GameObject pauseButton, Button share, RectTransform board)
    {
        // Centred in the margin between the board (and its shadow) and the bottom of the screen.
        float boardBottom = canvas.rect.ScreenToLocal(board.WorldCenter).Y - board.size.Y / 2 - 22;
        float cardY = (boardBottom + Layout.Bottom()) / 2;
        float cardHeight = Math.Min(130, boardBottom - Layout.Bottom() - 12);
        var panels = holder.GetComponent<CanvasGroup>() ?? holder.AddComponent(new CanvasGroup());
        var pause = pauseButton.GetComponent<CanvasGroup>() ?? pauseButton.AddComponent(new CanvasGroup());

        // Under the hidden result panel on purpose: it ignores its parents while the picture is taken.
        var card = Kit.Panel(holder, "ShareCard", new Vector2(820, cardHeight), new Vector2(0, cardY), Theme.Panel, cardHeight / 2, raycast: false);
        var c = card.gameObject;
        card.outlineWidth = 4;
        card.outlineColor = Theme.Accent;
        var cardGroup = c.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = false });
        var line = Kit.Row(c, "ShareCardLine");
        Kit.Text(line, "ShareCardTitle", LanguageController.GetString("app_name"), 64, Theme.Accent, box: new Vector2(320, 100), bold: true);
        Kit.Text(line, "ShareCardText", LanguageController.GetString("iplay"), Theme.BodySize, Theme.TextLight, box: new Vector2(440, 100), bold: true);

        var media = holder.AddComponent(new KSaveOrShareMedia
        {
            canvasRect = canvas.rect,
            hideCanvasGroupList = { panels, pause },
            showCanvasGroupList = { field, hud, cardGroup },
        });
        share.onClick.BindTo(media, static (_, m) =>
        {
            // Layers kept out of pictures (adverts, the frame rate) may come after the scene: they are looked for at the press.
            NotInPictures.AddAll(m.hideCanvasGroupList);
            // A message still up would be in the picture; the share brings its own.
            SceneManager.FindAll(toasts);
            foreach (var t in toasts) if (t.gameObject.ActiveSelf) t.gameObject.SetActive(false);
            toasts.Clear();
            m.BtnShare();
        });
        return media;
    }
}
