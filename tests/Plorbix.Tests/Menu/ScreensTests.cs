/*
 * Walks through the start scene's screens and dialogs by key, click and held press, checking what
 * is shown, what answers to touch and what is stored. Time.timeScale ties several cases together:
 * the exit dialog and the consent panel stop the clock, and a change of screens runs on that
 * clock. Tests begin with Later or Settled for a returning player, or with a plain StartFixture
 * where the consent panel is wanted. The second class covers the options that alter the scene's
 * opening and its info panel.
 */
namespace Plorbix.Tests.StartMenu;

/// <summary>The start scene's screens: the back key, the exit dialog, settings, info, the shared actions and the developer switch.</summary>
public class ScreensTests
{
    /// <summary>
    /// The extra step runs after Returning, so it can overwrite what that seeded. The scene is
    /// still loading when this returns.
    /// </summary>
    static StartFixture Later(Action? more = null) =>
        new(() => { StartFixture.Returning(continuable: true); more?.Invoke(); });

    /// <summary>A later launch past its loading screen and opening fade, as most cases here begin.</summary>
    static StartFixture Settled(Action? more = null) => Later(more).Settle();

    static int Played(StartFixture f, string sound) => f.host.audio.played.Count(s => s == sound);

    [Fact]
    public void Escape_on_the_mode_menu_goes_back_to_the_title_and_a_second_opens_the_exit_dialog()
    {
        using var f = Settled();
        f.ToMenu();
        f.host.Key(Key.Escape);
        Assert.Equal(1, Played(f, "back"));
        Assert.False(f.Shown("ExitDialog"));
        // The change of screens: both shown, neither answers, until it is over.
        Assert.True(f.Shown("TitleScreen") && f.Shown("MenuScreen"));
        Assert.False(f.Title.interactable || f.MenuScreen.interactable);
        f.host.StepUntil(() => f.Shown("TitleScreen") && f.Title.interactable, 0.35f);
        Assert.False(f.Shown("MenuScreen"));

        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        // Still 1: opening the exit dialog makes no "back" sound.
        Assert.Equal(1, Played(f, "back"));
    }

    [Fact]
    public void A_change_of_screens_waits_while_the_exit_dialog_holds_the_game_clock()
    {
        using var f = Settled();
        f.host.Click("PlayButton");
        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        Assert.Equal(0f, Time.timeScale);
        // More than three times the length of a change, so only the stopped clock can be keeping
        // both screens up.
        f.host.Step(1f);
        Assert.True(f.Shown("TitleScreen") && f.Shown("MenuScreen"));
        Assert.False(f.Title.interactable || f.MenuScreen.interactable);

        f.host.Click("ExitStay");
        Assert.Equal(1f, Time.timeScale);
        // The change was held, not dropped: it finishes within its usual time once the clock runs.
        f.host.StepUntil(() => f.Shown("MenuScreen") && f.MenuScreen.interactable, 0.35f);
    }

    [Fact]
    public void Escape_closes_the_settings_panel_and_on_the_title_only_the_dialog_opens()
    {
        using var f = Settled();
        f.host.Key(Key.Escape);
        Assert.Equal(0, Played(f, "back"));
        Assert.True(f.Shown("ExitDialog"));
        // The same key closes the dialog it opened and starts the clock again.
        f.host.Key(Key.Escape);
        Assert.False(f.Shown("ExitDialog"));
        Assert.Equal(1f, Time.timeScale);

        f.host.Click("SettingsButton");
        Assert.True(f.Shown("Settings"));
        f.host.Key(Key.Escape);
        Assert.False(f.Shown("Settings"));
        Assert.Equal(1, Played(f, "back"));
        Assert.True(f.Shown("TitleScreen"));
    }

    [Fact]
    public void The_exit_dialog_in_the_start_scene_stores_nothing_and_exit_quits()
    {
        using var f = Settled();
        // With the record gone, a store made by the dialog would bring the key back.
        PrefsStore.DeleteKey(ProgressManager.DataNameDefault);
        // Three presses open, close and reopen the dialog, which covers both moments and leaves it
        // up for the click on "exit".
        f.host.Key(Key.Escape);
        f.host.Key(Key.Escape);
        f.host.Key(Key.Escape);
        Assert.False(PrefsStore.HasKey(ProgressManager.DataNameDefault));
        f.host.Click("ExitQuit");
        f.host.Frame();
        Assert.True(f.host.Quit);
    }

    [Fact]
    public void The_exit_dialog_in_the_game_scene_stores_the_game_when_it_opens_and_when_it_closes()
    {
        using var f = new StartFixture(scene: GameScene.Name);
        f.Settle();
        var gm = GameManager.Inst!;
        // What the running game stored by itself is out of the way: the dialog's own store is looked at.
        PrefsStore.DeleteKey(ProgressManager.DataNameDefault);

        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        Assert.Equal(0f, Time.timeScale);
        var stored = f.Stored();
        Assert.True(stored.isContinueGame);
        // Sorted on both sides, since places and numbers have to match but not the order of the
        // blocks.
        Assert.Equal(gm.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).OrderBy(t => t),
            stored.blocks!.Select(b => (b.posX, b.posY, b.number)).OrderBy(t => t));

        // Deleted again, so the record found after "stay" can only come from closing the dialog.
        PrefsStore.DeleteKey(ProgressManager.DataNameDefault);
        f.host.Click("ExitStay");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Stored().isContinueGame);
    }

    [Fact]
    public void The_exit_dialog_gives_back_the_freeze_of_the_consent_it_opened_over()
    {
        // Nobody has accepted the policy yet, so the consent panel is up and the clock already
        // stands at 0.
        using var f = new StartFixture();
        f.host.Key(Key.Escape);
        // Closing puts back the 0 the dialog found. Setting 1 instead would let the game run
        // behind the consent panel.
        f.host.Key(Key.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull(f.host.Find("Policy(Clone)"));
    }

    [Fact]
    public void Each_shared_action_opens_one_page_from_the_screen_it_was_pressed_on()
    {
        using var f = Settled();
        // This is the host's own list and not a copy, so it fills with later clicks and Clear
        // below empties the host's record.
        var links = f.host.links.opened;
        f.host.Click("MoreButton");
        f.host.Click("PolicyLink");
        Assert.Equal(new[] { "https://tarnwick.github.io/games/", "https://tarnwick.github.io/privacy-policy.html" }, links);

        links.Clear();
        f.ToMenu();
        f.host.Click("MenuMoreButton");
        f.host.Click("MenuPolicyButton");
        Assert.Equal(new[] { "https://tarnwick.github.io/games/", "https://tarnwick.github.io/privacy-policy.html" }, links);

        // Back on the title, "play" opens the menu again and starts nothing.
        f.host.Click("BackButton");
        f.ToMenu();
        f.host.Step(2f);
        Assert.Equal(StartScene.Name, f.Scene);
        Assert.True(f.Shown("MenuScreen"));
    }

    [Fact]
    public void The_consent_panel_link_opens_the_policy_once()
    {
        using var f = new StartFixture();
        f.Settle(); // past the opening fade, which takes no touch
        // Looked up inside the panel because the title has a button of the same name.
        f.host.Click(f.Get("Policy(Clone)").Find("PolicyLink")!);
        Assert.Equal(new[] { "https://tarnwick.github.io/privacy-policy.html" }, f.host.links.opened);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Settings_bind_sound_sleep_and_speed_while_shown()
    {
        // Sleep stored as off means the device is kept awake, which is the NeverSleep checked
        // next.
        using var f = Settled(() => PrefsStore.SetInt("SleepEnabled", 0));
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.timeout);
        int ads = f.Interstitials;
        f.host.Click("SettingsButton");
        Assert.Equal(ads + 1, f.Interstitials);
        f.host.Frame();

        f.host.Click("soundTrack");
        Assert.False(KPreferences.soundEnabled.Value);
        f.host.Click("sleepTrack");
        Assert.True(KPreferences.sleepEnabled.Value);
        Assert.Equal(ScreenSleep.SystemSetting, ScreenSleep.timeout);
        f.host.Click("sleepTrack");
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.timeout);

        var bar = f.Get("SpeedBar").rect;
        // One unit inside the left edge, so the press still lands on the bar. That end stands for
        // a speed of about 0.5.
        var left = bar.WorldCenter - new Vector2(bar.size.X / 2 - 1, 0);
        f.host.Click(f.Get("SpeedBar"));
        f.host.Press(left);
        f.host.Release(left);
        f.host.Frame();
        Assert.InRange(KPreferences.speedMain.Value, 0.5f, 0.52f);

        f.host.Click("SettingsClose");
        Assert.False(f.Shown("Settings"));
        // Closed, the controls no longer write the preferences.
        f.Get("soundTrack").GetComponent<KToogle>()!.isOn.Value = true;
        Assert.False(KPreferences.soundEnabled.Value);
        var stored = new JsonPrefsStore(f.host.PrefsPath);
        // Read from the file. Sound keeps the 0 from its click, not the change made after closing;
        // sleep was switched on and off again, so it is back at 0.
        Assert.Equal((0, 0), (stored.GetInt("SoundEnabled", -1), stored.GetInt("SleepEnabled", -1)));
    }

    [Fact]
    public void Opening_the_settings_shows_the_preferences_even_when_changed_elsewhere()
    {
        using var f = Settled(() => PrefsStore.SetInt("sound", 1));
        f.ToMenu();
        f.host.Click("QuickSettingsButton");
        f.host.ClickWhenReady("Quicksound");
        Assert.False(KPreferences.soundEnabled.Value);
        f.host.Click("QuickClose");
        f.host.ClickWhenReady("BackButton");
        f.host.ClickWhenReady("SettingsButton");
        f.host.Frame();
        // Opening the panel must not write the switch's old position over the preference; the next
        // check is that the switch has taken the new value.
        Assert.False(KPreferences.soundEnabled.Value);
        Assert.False(f.Get("soundTrack").GetComponent<KToogle>()!.isOn.Value);
    }

    [Fact]
    public void Info_twice_makes_two_panels_and_one_close_removes_the_first()
    {
        using var f = Settled();
        KButton.onClick.OnNext(("info", 0));
        KButton.onClick.OnNext(("info", 0));
        var main = f.Get("Main");
        Assert.Equal(2, main.Children.Count(c => c.name == "Info"));
        var first = main.Children.First(c => c.name == "Info");
        f.host.Click(first.Find("InfoClose")!);
        Assert.True(first.IsDestroyed);
        Assert.Single(main.Children, c => c.name == "Info");
        KButton.onClick.OnNext(("info_close", 0));
        f.host.Frame();
        // No panel is left by now, so this close has to pass without effect and without an error
        // in the log.
        KButton.onClick.OnNext(("info_close", 0));
        f.host.Frame();
        Assert.DoesNotContain(main.Children, c => c.name == "Info");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_info_panel_names_the_version_the_build_is_stamped_with()
    {
        using var f = Settled();
        KButton.onClick.OnNext(("info", 0));
        f.host.Frame();
        // Built from the declared version, so a new release needs no change here.
        Assert.Equal($"Plorbix {Release.ReleaseVersion.Declared} · Tarnwick", f.Get("InfoVersion").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Holding_the_logo_five_seconds_turns_god_mode_on_and_an_early_release_ends_the_switch()
    {
        using (var f = Later())
        {
            f.Settle();
            var logo = f.Get("cheatBtn").rect.WorldCenter;
            f.host.Press(logo);
            // 4.9 seconds is just short of the five and the next 0.2 goes past them, with the
            // press held throughout.
            f.host.Step(4.9f);
            Assert.False(Setting.Inst!.isGodMode);
            f.host.Step(0.2f);
            Assert.True(Setting.Inst!.isGodMode);
            Assert.Equal(1, Played(f, "click"));
            f.host.Release(logo);
        }
        // A new scene, because a release ends the switch for the one it happened in.
        using (var f = Later())
        {
            f.Settle();
            var logo = f.Get("cheatBtn").rect.WorldCenter;
            f.host.Press(logo);
            f.host.Step(2f);
            f.host.Release(logo);
            f.host.Press(logo);
            // Longer than the five seconds, yet god mode stays off: the early release has already
            // used up the switch.
            f.host.Step(6f);
            Assert.False(Setting.Inst!.isGodMode);
        }
    }

    /// <summary>
    /// A quadratic ease-out at half time has done 1 - 0.5 * 0.5 = 0.75 of its way. Sliding over
    /// 1080 leaves the incoming screen 270 to go and has taken the outgoing one to -810. In mode 3
    /// only the incoming screen moves, and in mode 1 only alpha changes.
    /// </summary>
    public static TheoryData<int, float, float, float> Modes => new()
    {
        // mode, the shown screen's x and alpha half-way, the hidden screen's x half-way (W = 1080, ease-out: 3/4 done)
        { 0, 0, 1, 0 },
        { 1, 0, 0.75f, 0 },
        { 2, 270, 1, -810 },
        { 3, 270, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_change_mode_ends_with_one_screen_shown_and_answering(int mode, float showX, float showAlpha, float hideX)
    {
        using var f = Settled();
        var start = f.host.FindComponent<StartScreen>()!;
        start.ChangeScreen(f.MenuScreen, f.Title, mode);
        // Half of the 0.3 seconds a change takes.
        f.host.Step(0.15f);
        if (mode == 0)
        {
            Assert.False(f.Shown("TitleScreen"));
            // Mode 0 swaps at once, so neither screen is ever locked against touch; the other
            // modes lock both until they end.
            Assert.True(f.MenuScreen.interactable && f.Title.interactable);
        }
        else
        {
            Assert.True(f.Shown("TitleScreen") && f.Shown("MenuScreen"));
            Assert.False(f.Title.interactable || f.MenuScreen.interactable);
            // Wide enough for a step that does not end exactly half-way, yet it still tells the
            // modes apart: 70 to 470 leaves out 0, and -200 to 200 leaves out 270.
            Assert.InRange(f.MenuScreen.rect.localPosition.X, showX - 200, showX + 200);
            Assert.InRange(f.Title.rect.localPosition.X, hideX - 200, hideX + 200);
            Assert.InRange(f.MenuScreen.alpha, showAlpha - 0.3f, showAlpha + 0.3f);
        }
        f.host.Step(0.2f);
        Assert.True(f.Shown("MenuScreen") && f.MenuScreen.interactable);
        Assert.False(f.Shown("TitleScreen"));
        Assert.Equal(Vector3.Zero, f.MenuScreen.rect.localPosition);
        // The hidden screen goes back to zero too, or the next change would begin with it out of
        // place.
        Assert.Equal(Vector3.Zero, f.Title.rect.localPosition);

        // And back the other way: with cover, the menu slides off to uncover the title.
        start.ChangeScreen(f.Title, f.MenuScreen, mode);
        f.host.Step(0.4f);
        Assert.True(f.Shown("TitleScreen") && f.Title.interactable);
        Assert.False(f.Shown("MenuScreen"));
        Assert.Equal(Vector3.Zero, f.MenuScreen.rect.localPosition);
    }
}

public class StartOptionsTests
{
    [Fact]
    public void With_fake_loading_the_title_comes_up_without_the_loading_screen()
    {
        Scenes.RegisterAll();
        SceneManager.Register("StartNoLoading", s =>
        {
            StartScene.Build(s);
            // Set while the scene is being built, before the Start of its components, so the
            // opening already sees it.
            SceneManager.FindFirst<StartScreen>()!.isFakeLoading = true;
        });
        using var f = new StartFixture(() => StartFixture.Returning(), scene: "StartNoLoading");
        Assert.False(f.Shown("Loading"));
        Assert.True(f.Shown("TitleScreen"));
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 3f)]
    public void Test_mode_shortens_the_loading_screen(bool testMode, float seconds)
    {
        using var f = new StartFixture(() => { StartFixture.Returning(); App.testMode = testMode; });
        // Looks 0.05 seconds either side of the end: 0.45 and 0.55 in test mode, 2.95 and 3.05
        // otherwise.
        f.host.Step(seconds - 0.05f);
        Assert.True(f.Shown("Loading"));
        f.host.Step(0.1f);
        Assert.False(f.Shown("Loading"));
    }

    [Fact]
    public void In_test_builds_the_info_panel_can_wipe_every_stored_key()
    {
        using var f = new StartFixture(() => { StartFixture.Returning(); App.testMode = true; });
        f.Settle();
        f.host.Click("InfoButton");
        // Shows that there is something to wipe; without it the empty store below would prove
        // nothing.
        Assert.True(PrefsStore.HasKey("policy_accept"));
        f.host.Click("DeletePrefs");
        f.host.Frame();
        // Opened afresh from the file, so the wipe has to reach the disk and not just the running
        // store.
        var stored = new JsonPrefsStore(f.host.PrefsPath);
        Assert.Empty(stored.Keys);
    }

    [Fact]
    public void Player_builds_have_no_wipe_control()
    {
        using var f = new StartFixture(() => StartFixture.Returning());
        f.Settle();
        f.host.Click("InfoButton");
        // The panel is open, so the missing button is not merely one that has yet to be built.
        Assert.NotNull(f.host.Find("Info"));
        Assert.Null(f.host.Find("DeletePrefs"));
    }
}
