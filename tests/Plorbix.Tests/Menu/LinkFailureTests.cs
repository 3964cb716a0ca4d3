/*
 * Presses the link buttons of a headless start scene and the buttons of its rate-us card, then
 * reads back the addresses opened, the clipboard, the toast and the stored preferences. A
 * StartFixture is built per test: its callback seeds the preferences before the scene starts, and
 * Settle comes before the first click. One frame is run between a click and the checks that follow
 * it.
 */
using Plorbix;

namespace Plorbix.Tests.StartMenu;

/// <summary>Links on a machine that cannot open them, and the rate-us card's three answers.</summary>
public class LinkFailureTests
{
    [Theory]
    [InlineData("MoreButton", "https://tarnwick.github.io/games/", "en")]
    [InlineData("PolicyLink", "https://tarnwick.github.io/privacy-policy.html", "ru")]
    public void A_link_that_cannot_be_opened_says_so_on_the_toast_and_goes_onto_the_clipboard(string button, string url, string lang)
    {
        using var f = new StartFixture(() => StartFixture.Returning(), lang: lang);
        // The host's opener still lists the address in links.opened when it fails, so both the
        // attempt and the fallback copy can be checked.
        f.host.links.noBrowser = true;
        f.Settle();
        f.host.Click(button);
        f.host.Frame();
        Assert.Equal(new[] { url }, f.host.links.opened);
        Assert.Equal(url, Clipboard.last);
        Assert.Equal(lang == "ru" ? "Не удалось открыть ссылку. Адрес скопирован" : "Could not open the link. The address is copied",
            Plorbix.Tests.Screens.KeysTests.Toast(f.host));
    }

    [Fact]
    public void A_link_that_opens_shows_nothing()
    {
        using var f = new StartFixture(() => StartFixture.Returning());
        f.Settle();
        f.host.Click("MoreButton");
        f.host.Frame();
        Assert.Null(Clipboard.last);
        Assert.False(f.Shown("ToastText"));
    }

    [Fact]
    public void Every_address_the_game_opens_is_https()
    {
        foreach (var url in new[] { StoreLinks.MoreGames, StoreLinks.StorePage, StoreLinks.PrivacyPolicy, new RateUsPanel().urlStore })
            Assert.StartsWith("https://", url);
    }

    public static TheoryData<string, bool, bool> Answers => new()
    {
        { "RateYes", true, true },
        { "RateNoThanks", false, true },
        { "RateLater", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_rate_us_answers_open_the_store_page_and_store_rate_us_as_each_should(string button, bool opens, bool stops)
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning();
            // 5 stored launches and this start make 6, the first count at which the card opens,
            // and the 6 asserted at the end.
            PrefsStore.SetInt("count_launch", 5);
        });
        f.Settle();
        f.host.Click(f.Get("RateUs(Clone)").Find(button)!);
        f.host.Frame();
        Assert.Null(f.host.Find("RateUs(Clone)"));
        Assert.Equal(opens ? new[] { StoreLinks.StorePage } : Array.Empty<string>(), f.host.links.opened);
        // A second store reads the file itself, so the answer must have reached the disk. "Later"
        // leaves the key out, which lets the card open again.
        Assert.Equal(stops, new JsonPrefsStore(f.host.PrefsPath).HasKey("rate_us"));
        Assert.Equal(6, PrefsStore.GetInt("count_launch"));
    }
}
