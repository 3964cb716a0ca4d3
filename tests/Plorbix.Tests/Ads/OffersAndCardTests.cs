/*
 * Covers the coin popup, the rewarded offers behind it and the card that promotes other apps. The
 * popup tests check its wording and that closing it restores the time scale; the offer test checks
 * that a new offer takes over from the one before. The card tests swap in a small catalogue and
 * read the outcome from stored counters, analytics events and opened links. The last test plays
 * whole seeded games and compares the boards dealt, to show that the card leaves the game's random
 * sequence alone.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>The coin popup's questions and back key, the newest offer's subscriptions, and the cross-promotion card.</summary>
public class OffersAndCardTests
{
    /// <summary>
    /// The amounts are 50 for the reward, 120 for the price and 45 for the coins held. Type 1 names
    /// the shortfall, 120 - 45 = 75, while type 2 names the full price and type 3 uses no amount.
    /// </summary>
    [Theory]
    [InlineData(0, false, "View ads and get <b>50</b> coins?")]
    [InlineData(1, false, "Not enough <b>75</b> coins.\nView ads and get <b>50</b> coins?")]
    [InlineData(1, true, "Не хватает <b>75</b> монет.\nПосмотреть рекламу и получить <b>50</b> монет?")]
    [InlineData(2, false, "Buy the selected item for <b>120</b> coins?")]
    [InlineData(3, true, "Продолжить игру за просмотр рекламы?")]
    public void The_popup_asks_its_question(int type, bool ru, string text) =>
        Assert.Equal(text, KAdsPopup.Question(type, 50, 120, 45, ru));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // opened a second time while open: the time scale kept is still the one from before
    [InlineData(false, true)] // its "No, thanks" button, with its back sound
    public void The_back_key_or_no_closes_the_popup_alone_and_gives_back_the_time_scale(bool openedTwice, bool byNo)
    {
        using var f = new AdsFixture();
        f.host.Click("CoinButton");
        Assert.Equal(0f, Time.timeScale);
        // The scale is already 0 at this point. If the second opening saved it again, closing
        // would restore 0 and leave the game frozen.
        if (openedTwice) KAdsPopup.Init(0, 50, 0, 0);
        if (byNo) f.host.Click("AdsPopupNo");
        else f.host.Key(Key.Escape);
        Assert.False(f.Shown("AdsPopup"));
        Assert.False(KAdsPopup.isOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Shown("ExitDialog"));
        Assert.Equal(0, Setting.Inst!.coin.Value);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Only_the_newest_offer_can_publish_and_a_skipped_secondary_advert_publishes_nothing()
    {
        using var f = new AdsFixture(AdsMode.secondary);
        var seen = new List<(bool, string)>();
        using var sub = KAdsReward.eventReward.Subscribe(seen.Add);
        // Closing the first advert early makes it a skip. The second offer then replaces the first
        // one's subscriptions, so a completion raised by hand counts for "second" alone, and once.
        KAdsReward.Offer("first");
        f.CloseAdvert();
        KAdsReward.Offer("second");
        // The first offer's completion arrives late: its subscription is gone.
        SecondaryAdsWrapper.inst.OnShowComplete(AdsController.REWARDED_VIDEO_PLACEMENT, ShowCompletionState.COMPLETED);
        Assert.Equal(new[] { (true, "second") }, seen);
        f.host.Frames(3);
        Assert.Equal(new[] { (true, "second") }, seen); // the first one's skip published nothing
        Assert.Equal(new[] { "second_True" }, f.Rewards);
    }

    /// <summary>
    /// Replaces the catalogue of the card already in the scene, so the panel holding it must have
    /// been opened first.
    /// </summary>
    static KMyAds Card(AdsFixture f, params AppSet[] apps)
    {
        var card = f.host.FindComponent<KMyAds>() ?? throw new InvalidOperationException();
        card.adsBase = new KMyAdsBase { appSets = apps.ToList() };
        return card;
    }

    /// <summary>
    /// Without sprites the entry gets one default icon, so it never has an empty list. The [n] in
    /// the name stands for a line break, which the card test checks.
    /// </summary>
    static AppSet App(int id, float rate, string url = "https://example.org/a", params string[] sprites) => new()
    {
        id = id, packageName = "com.tarnwick.t" + id, enText = "Tide[n]Pool", showRate = rate, url = url,
        sprites = sprites.Length > 0 ? sprites.ToList() : new List<string> { "promo_tidepool_a" },
    };

    [Fact]
    public void The_card_picks_by_rate_counts_showings_until_the_first_click_and_reports_them()
    {
        using var f = new AdsFixture();
        KButton.onClick.OnNext(("info", 0));
        f.host.Frame();
        var card = Card(f, App(1, 0), App(2, 0));
        // Nothing is ever accepted: the first enabled entry after 1000 draws.
        card.SetMyAds();
        Assert.Equal(1, card.appSetCurrent!.id);
        Assert.Equal("Tide\nPool", card.appNameText.text);

        // With rates 0 and 1 the draw can settle only on the second entry, which makes the three
        // showings and their counter predictable.
        card = Card(f, App(1, 0), App(2, 1));
        for (int i = 0; i < 3; i++) card.SetMyAds();
        Assert.Equal(2, card.appSetCurrent!.id);
        Assert.Equal(3, PrefsStore.GetInt("my_ads_2", 0));
        card.ClickAds();
        var my = f.host.analytics.events.Where(e => e.name == "my_ads").Select(e => e.values.Single()).Select(kv => kv.Key + "=" + kv.Value).ToList();
        // Only the last two events are compared, as showings report under the same name. The crt
        // value joins the package name and the showings before the first click, here 3.
        Assert.Equal(new[] { "click=com.tarnwick.t2_promo_tidepool_a", "crt=com.tarnwick.t2_3" }, my.Skip(my.Count - 2));
        Assert.Equal(1, PrefsStore.GetInt("my_ads_2_click", 0));
        Assert.Equal("https://example.org/a", f.host.links.opened.Last());
        card.SetMyAds();
        card.ClickAds();
        // After the first click a further showing leaves the counter at 3, and a second click
        // sends no second crt event.
        Assert.Equal(3, PrefsStore.GetInt("my_ads_2", 0));
        Assert.Single(f.host.analytics.events, e => e.name == "my_ads" && e.values.ContainsKey("crt"));
    }

    [Fact]
    public void An_entry_without_icons_or_address_hides_the_card_but_is_counted_and_reported()
    {
        using var f = new AdsFixture();
        KButton.onClick.OnNext(("info", 0));
        f.host.Frame();
        var card = Card(f, App(4, 1, url: ""));
        card.SetMyAds();
        Assert.False(card.gameObject.ActiveSelf);
        // The showing is counted and reported although the card hides itself, so a hidden card
        // does not mean that nothing was picked.
        Assert.Equal(1, PrefsStore.GetInt("my_ads_4", 0));
        Assert.Contains(f.host.analytics.events, e => e.name == "my_ads" && (string)e.values["show"] == "com.tarnwick.t4");
    }

    [Fact]
    public void The_card_is_on_the_result_panel_and_swings_and_changes_colour_on_real_time_with_the_game_frozen()
    {
        using var f = new AdsFixture();
        f.ToGame();
        f.Overflow();
        // This click comes before the button is ready and must do nothing; the next call waits
        // until it can be pressed.
        f.host.Click("NoThanksButton"); // not there yet
        f.host.ClickWhenReady("NoThanksButton");
        if (f.Advert is not null) f.CloseAdvert();
        var card = f.host.FindComponent<KMyAds>()!;
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.NotNull(card.appSetCurrent);
        Assert.Empty(f.Errors);

        // Shown again with the game frozen: from one side to the other in a second, and back in the next.
        card.Activation(false);
        Time.timeScale = 0;
        card.Activation(true);
        var window = card.windowImage.rect;
        Assert.Equal(-card.windowAngle, window.localRotation, 3);
        // Samples fall at 0.5, 1.5 and 2.5 s, each midway through a swing, when the angle is near
        // 0. The far side then alternates between plus and minus windowAngle.
        var colours = new List<Color>();
        for (int i = 0; i < 3; i++)
        {
            // Half-way through a swing, and through a colour change; then at the far side.
            f.host.Step(0.5f);
            Assert.InRange(window.localRotation, -1f, 1f);
            colours.Add(card.windowColorImage.color);
            f.host.Step(0.5f);
            Assert.Equal(i % 2 == 0 ? card.windowAngle : -card.windowAngle, window.localRotation, 1);
        }
        // A new hue every second: the colour goes on changing, not only for the first one.
        for (int i = 1; i < colours.Count; i++)
            Assert.True(Math.Abs(colours[i].r - colours[i - 1].r) + Math.Abs(colours[i].g - colours[i - 1].g) + Math.Abs(colours[i].b - colours[i - 1].b) > 0.02f, $"colour {i} as {i - 1}");
        Time.timeScale = 1;
    }

    /// <summary>A seeded run to its first result, a while on the result panel, then "Play again": the new board.</summary>
    static string DealAfterPlayAgain(bool openAbout, float onResult)
    {
        using var f = new AdsFixture();
        if (openAbout)
        {
            f.host.Click("InfoButton");
            if (f.Advert is not null) f.CloseAdvert();
            f.host.Step(3f);
            // Proves that the card really made a pick in this run; without one, comparing the
            // boards would say nothing about its effect.
            Assert.Single(f.host.analytics.events, e => e.name == "my_ads");
            f.host.Click("InfoClose");
            f.host.Step(0.5f);
        }
        f.ToGame();
        f.Overflow();
        f.host.ClickWhenReady("NoThanksButton");
        if (f.Advert is not null) f.CloseAdvert();
        Assert.True(f.Shown("MyAds"));
        f.host.Step(onResult);
        f.host.Click("ResultRestartButton");
        // Waits for a manager that exists, has left the result and has blocks, as the restart may
        // pass through an advert and a moment without a game. It gives up after 600 frames.
        for (int i = 0; i < 600 && (GameManager.Inst is not { } gm || gm.isResult.Value || gm.blockManager.blocks.Count == 0); i++)
        {
            if (f.Advert is not null) f.CloseAdvert();
            f.host.Frame();
        }
        f.host.Step(1f);
        // Sorted, so that the order in which blocks were created does not count as a difference.
        return string.Join(" ", f.gm.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).OrderBy(b => b));
    }

    [Fact]
    public void A_seeded_play_again_deals_the_same_board_however_long_the_result_stood_and_whether_About_was_opened()
    {
        // Each call starts a game of its own. Staying 7.5 s instead of 1 s gives the card several
        // more colour changes, and opening About gives it an extra pick; if either drew from the
        // sequence that deals blocks, the boards would differ.
        var board = DealAfterPlayAgain(openAbout: false, onResult: 1f);
        Assert.NotEmpty(board);
        Assert.Equal(board, DealAfterPlayAgain(openAbout: false, onResult: 7.5f));
        Assert.Equal(board, DealAfterPlayAgain(openAbout: true, onResult: 1f));
    }
}
