using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The parts every panel is built of: a holder that stays active (it carries the panel's component), the
/// root that shows and hides, the dimming backdrop, the central card and the root's group.
/// </summary>
public sealed record PanelFrame(GameObject holder, GameObject main, Image fade, Image panel, CanvasGroup group)
{
    /// <summary>Where the panel's own content goes.</summary>
    public GameObject content => panel.gameObject;

    /// <summary>The panel's card is a column as big as its content and <paramref name="pad"/>.</summary>
    public static PanelFrame Build(GameObject root, string name, Pad pad, float spacing = 0)
    {
        var holder = Kit.Fill(root, name);
        var main = Kit.Fill(holder, name + "Main");
        var group = main.AddComponent(new CanvasGroup());
        var fade = Kit.Dim(main, name + "Fade", SettingsBase.Asset.fadeColor.WithAlpha(0f)).GetComponent<Image>()!;
        var panel = Kit.Card(main, name + "Panel", pad, spacing).GetComponent<Image>()!;
        main.SetActive(false);
        return new PanelFrame(holder, main, fade, panel, group);
    }

    /// <summary>Puts the panel's component on the holder, wired to the parts.</summary>
    public T Attach<T>(T screen) where T : GamePanel
    {
        screen.mainObj = main;
        screen.panelTrans = panel.rect;
        screen.fadeImage = fade;
        screen.canvasGroup = group;
        return holder.AddComponent(screen);
    }
}
