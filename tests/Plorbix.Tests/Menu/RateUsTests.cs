/*
 * Checks when the rating prompt opens and what stops it, first with KOpener alone in a small scene
 * and then in the real start scene. A launch is one start of a host on the same data folder, with
 * the count kept in the stored "count_launch". The prompt needs a count of at least 6 and no
 * "rate_us" key. The last test covers the menu's quick settings card, which is tied to the
 * isSettings flag.
 */
namespace Plorbix.Tests.StartMenu;

public class RateUsTests
{
    static void Register()
    {
        SceneManager.Register("RateFixture", s =>
        {
            var c = Kit.Canvas();
            var holder = Kit.Fill(c, "Popups");
            var template = GameObject.Template("RateUs", c, () =>
            {
                var g = new GameObject("RateUs");
                g.rect.size = new Vector2(900, 700);
                // Off centre on purpose: PanelsAfterLaunch counts only panels at zero, so the
                // opener has to move its clone there.
                g.rect.localPosition = new Vector3(123, 45, 0);
                return g;
            });
            var opener = c.AddComponent<KOpener>();
            opener.rateUsTemplate = template;
            opener.rateUsPath = holder.rect;
        });
    }

    /// <summary>
    /// One call is one launch. The host is disposed on return, so the next call on the same folder
    /// finds the raised count.
    /// </summary>
    static int PanelsAfterLaunch(string dataDir)
    {
        using var host = TestGame.Start("RateFixture", dataDir: dataDir);
        return host.Get("Popups").Children.Count(ch => ch.activeInHierarchy && ch.rect.localPosition == Vector3.Zero);
    }

    [Fact]
    public void The_prompt_opens_from_the_sixth_launch_on_and_the_count_keeps_rising()
    {
        Register();
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // ToArray runs the seven launches here and in order, before the host below opens the
            // same folder. Launches 1 to 5 show nothing, 6 and 7 one panel each.
            var panels = Enumerable.Range(1, 7).Select(_ => PanelsAfterLaunch(dir)).ToArray();
            Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1 }, panels);
            // A bare host opens the store without the scene, so reading the count does not raise
            // it.
            using var host = new HeadlessHost(dir);
            Assert.Equal(7, PrefsStore.GetInt("count_launch"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void With_rate_us_stored_no_prompt_opens_but_launches_are_still_counted()
    {
        Register();
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Closed before the launch below, which opens the same folder with a host of its own.
            using (var h = new HeadlessHost(dir))
            {
                PrefsStore.SetInt("count_launch", 9);
                // With 9 launches stored only this key can hold the prompt back. It is text here
                // and a number in the start scene's test: its presence counts, not its value.
                PrefsStore.SetString("rate_us", "later");
                PrefsStore.Flush();
            }
            Assert.Equal(0, PanelsAfterLaunch(dir));
            using var host = new HeadlessHost(dir);
            Assert.Equal(10, PrefsStore.GetInt("count_launch"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class RateUsInTheStartSceneTests
{
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(5, true, false)]
    public void The_start_scene_asks_for_a_rating_from_its_sixth_opening(int earlier, bool rated, bool asked)
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning();
            // This start adds one: 4 becomes 5 and stays quiet, 5 becomes 6 and asks unless a
            // rating is stored.
            PrefsStore.SetInt("count_launch", earlier);
            if (rated) PrefsStore.SetInt("rate_us", 1);
        });
        Assert.Equal(asked, f.host.Find("RateUs(Clone)") is not null);
        Assert.Equal(earlier + 1, PrefsStore.GetInt("count_launch"));
        if (!asked) return;

        // Rating opens the store and stops the prompt for good.
        f.host.Step(3.2f);
        f.host.Click(f.Get("RateUs(Clone)").Find("RateYes")!);
        Assert.Single(f.host.links.opened);
        Assert.True(PrefsStore.HasKey("rate_us"));
        f.host.Frame();
        Assert.Null(f.host.Find("RateUs(Clone)"));
    }

    [Fact]
    public void The_quick_settings_of_the_mode_menu_follow_its_settings_flag()
    {
        using var f = new StartFixture(() => StartFixture.Returning());
        f.Settle().ToMenu();
        f.host.Click("QuickSettingsButton");
        Assert.True(Plorbix.Menu.Menu.Inst!.isSettings.Value);
        Assert.True(f.Shown("QuickSettings"));
        // The card slides up from below the screen with its sound, and down again when closed.
        Assert.Equal(1, f.host.audio.played.Count(p => p == "popupOpen"));
        var card = f.host.Get("QuickCard").rect;
        // Still in its place below the screen, since no time has passed; the slide is over within
        // 0.35 seconds.
        Assert.True(card.localPosition.Y < -1000);
        f.host.Step(0.35f);
        Assert.Equal(0f, card.localPosition.Y);
        f.host.Click("Quickvibro");
        Assert.False(KPreferences.vibrationEnabled.Value);
        f.host.Click("QuickClose");
        // Closing only begins the slide down, and the panel stays shown until that ends.
        Assert.True(f.Shown("QuickSettings"));
        Assert.Equal(1, f.host.audio.played.Count(p => p == "popupClose"));
        f.host.Step(0.35f);
        Assert.False(f.Shown("QuickSettings"));
        // Setting the flag directly has to open the card just as the button did, and from its
        // place below the screen again.
        Plorbix.Menu.Menu.Inst!.isSettings.Value = true;
        Assert.True(f.Shown("QuickSettings"));
        f.host.Step(0.35f);
        Assert.Equal(0f, card.localPosition.Y);
    }
}
