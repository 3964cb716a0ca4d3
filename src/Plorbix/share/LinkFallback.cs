using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// A link that could not be opened (no browser, or the launcher failed) is not lost silently: the player is
/// told on the toast and the address goes onto the clipboard, to be pasted where it can be opened.
/// </summary>
public sealed class LinkFallback : Component, IUpdatable
{
    public void Update()
    {
        string? last = null, why = null;
        while (LinkOpener.TakeFailure(out var url, out var reason)) (last, why) = (url, reason);
        if (last is null) return;
        Log.Warning(why is null ? $"Link could not be opened, copied to the clipboard: {last}"
            : $"Link could not be opened ({why}), copied to the clipboard: {last}");
        Clipboard.SetText(last);
        KToast.Show(LanguageController.GetString("link_failed"));
    }
}
