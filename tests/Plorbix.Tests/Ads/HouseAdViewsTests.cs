/*
 * Opens an advert window and a banner strip directly from the first catalogue entry and compares
 * their captions with the language the game was started in, then checks where the strip's icon and
 * button sit. The AdsMode.none set-up leaves the networks without adverts of their own, so the
 * objects found by name are the ones opened here.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

public class HouseAdViewsTests
{
    static string TextOf(AdsFixture f, string name) => f.host.Get(name).GetComponent<Text>()!.text;

    [Theory]
    [InlineData("en", "Ad", "Install", "Free · Puzzle · Tarnwick", "OPEN")]
    [InlineData("ru", "Реклама", "Установить", "Бесплатно · Головоломка · Tarnwick", "ОТКРЫТЬ")]
    public void Every_caption_of_the_advert_window_and_the_banner_is_in_the_language_played(string lang, string mark, string install, string info, string open)
    {
        using var f = new AdsFixture(AdsMode.none, lang: lang);
        var app = HouseCreatives.Catalogue.appSets[0];
        string pitch = lang == "ru" ? app.taglineRu : app.tagline;

        var window = HouseAdWindow.Open(HouseAdWindow.Kind.Interstitial, app, app.sprites[0], "primary", _ => { });
        f.host.Frame();
        Assert.Equal(mark, TextOf(f, "AdMarkText"));
        Assert.Equal(install, TextOf(f, "AdInstallText"));
        Assert.Equal(info, TextOf(f, "AdInfo"));
        Assert.Equal(pitch, TextOf(f, "AdPitch"));
        window.Close();
        f.host.Frame();

        var strip = new HouseBannerStrip("TestBanner", app, app.sprites[0], secondary: false);
        f.host.Frame();
        Assert.Equal(open, TextOf(f, "TestBannerOpenText"));
        Assert.Equal(pitch, TextOf(f, "TestBannerPitch"));
        // The strip's parts sit inside it: icon at the left, the open button at the right, 30 in from the ends.
        var s = f.host.Get("TestBannerStrip").rect;
        // Positions are taken relative to the strip's centre. The icon's centre lies 30 + 46 = 76
        // in from the left end, and the button's 30 + 105 = 135 in from the right.
        Assert.Equal(Layout.Left(30) + 46, f.host.Get("TestBannerIcon").rect.WorldCenter.X - s.WorldCenter.X, 0.01f);
        Assert.Equal(Layout.Right(30) - 105, f.host.Get("TestBannerOpen").rect.WorldCenter.X - s.WorldCenter.X, 0.01f);
        strip.Destroy();
    }
}
