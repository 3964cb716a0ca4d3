namespace Plorbix;

/// <summary>The rate-us card: rating opens the game's store page and stops the prompt for good; later just closes it.</summary>
public sealed class RateUsPanel : Component
{
    public string urlStore = StoreLinks.StoreSearch + "q=Plorbix";

    public void BtnRate()
    {
        KSound.Click();
        PrefsStore.SetInt(KOpener.RateUsKey, 1);
        LinkOpener.Open(urlStore);
        GameObject.Destroy(gameObject);
    }

    public void BtnLater()
    {
        KSound.ClickBack();
        GameObject.Destroy(gameObject);
    }
}
