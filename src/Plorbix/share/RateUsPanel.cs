using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// The rate-us card: rating opens the game's store page and stops the prompt for good, so does "no,
/// thanks" without the page; later just closes it (the prompt comes back at a later start).
/// </summary>
public sealed class RateUsPanel : Component
{
    /// <summary>The game's store page; a setting, https.</summary>
    public string urlStore = StoreLinks.StorePage;

    public void BtnRate()
    {
        KSound.Click();
        PrefsStore.SetInt(KOpener.RateUsKey, 1);
        LinkOpener.Open(urlStore);
        GameObject.Destroy(gameObject);
    }

    public void BtnNoThanks()
    {
        KSound.ClickBack();
        PrefsStore.SetInt(KOpener.RateUsKey, 1);
        GameObject.Destroy(gameObject);
    }

    public void BtnLater()
    {
        KSound.ClickBack();
        GameObject.Destroy(gameObject);
    }
}
