/*
 * Takes the start scene from its loading screen through the title to the mode menu, and from there
 * into the game scene by "continue", "new game" or "how to play". The setup callback seeds the
 * preferences and static switches before the scene starts; Settle and ToMenu then bring the
 * fixture to the menu. After each click the tests compare the stored game, the number of
 * interstitials asked for and, once the game scene is up, the state of GameManager.Inst.
 */
namespace Plorbix.Tests.StartMenu;

public class MenuTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_launch_shows_the_title_after_loading_and_continue_only_for_a_resumable_game(bool continuable)
    {
        using var f = new StartFixture(() => StartFixture.Returning(continuable));
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(f.host.Find("Policy(Clone)"));
        Assert.True(f.Shown("Loading"));
        // 2.9 and then 0.2 seconds step across the 3 second mark at which loading ends.
        f.host.Step(2.9f);
        Assert.True(f.Shown("Loading"));
        f.host.Step(0.2f);
        Assert.False(f.Shown("Loading"));
        Assert.True(f.Shown("TitleScreen"));
        Assert.False(Plorbix.Menu.Menu.isTutorial);

        f.ToMenu();
        Assert.True(f.Shown("MenuScreen"));
        Assert.False(f.Shown("TitleScreen"));
        Assert.Equal(continuable, f.Shown("ContinueButton"));
        // A hidden "continue" leaves no hole: "how to play" sits one gap below "new game".
        var newGame = f.Get("NewGameButton").rect;
        var tutorial = f.Get("TutorialButton").rect;
        // From the lower edge of "new game" to the upper edge of "how to play", with y pointing
        // up. When "continue" stands between them that is a gap of 30, a button of 150 and another
        // gap of 30, so 210; otherwise it is 30.
        float gap = newGame.localPosition.Y - newGame.size.Y / 2 - (tutorial.localPosition.Y + tutorial.size.Y / 2);
        Assert.Equal(continuable ? 30 + 150 + 30 : 30, gap, 1);
        // The title's "play" opens the menu; it neither starts a game nor gives up the saved one.
        f.host.Step(2f);
        Assert.Equal(StartScene.Name, f.Scene);
        Assert.Equal(continuable, f.Stored().isContinueGame);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Continue_resumes_the_saved_board_asking_for_an_interstitial()
    {
        using var f = new StartFixture(() => StartFixture.Returning(continuable: true));
        f.Settle().ToMenu();
        // Taken once the menu is up, so requests made while the scene opened do not enter the sum.
        int ads = f.Interstitials;
        f.host.Click("ContinueButton");
        Assert.True(f.Stored().isContinueGame);
        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(ads + 1, f.Interstitials);
        // The comparison is ordered: the blocks must come in this sequence as well as with these
        // places and numbers.
        Assert.Equal(new[] { (0, 0, 3), (1, 0, 4), (2, 0, 3) },
            GameManager.Inst!.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)));
        Assert.Equal(42, GameManager.Inst!.progress.score.Value);
    }

    [Fact]
    public void New_game_at_start_number_0_gives_up_the_saved_game_and_asks_for_an_interstitial_half_way()
    {
        using var f = new StartFixture(() => StartFixture.Returning(continuable: true));
        f.Settle().ToMenu();
        int ads = f.Interstitials;
        f.host.Click("NewGameButton");
        // Read before any time passes: the click itself gives up the saved game, while the best
        // score in the same record stays.
        var stored = f.Stored();
        Assert.False(stored.isContinueGame);
        Assert.Equal(120, stored.bestScore);
        // The request has to fall between 0.4 and 0.6 seconds after the click, once the change of
        // scenes is under way but before the game scene is up.
        f.host.Step(0.4f);
        Assert.Equal(ads, f.Interstitials);
        f.host.Step(0.2f);
        Assert.Equal(ads + 1, f.Interstitials);
        f.host.StepUntilScene(GameScene.Name, 0.5f);
        Assert.Equal(12, GameManager.Inst!.blockManager.blocks.Count); // a fresh deal, no tutorial
        Assert.Null(GameManager.Inst!.tutorial.otTrans);
    }

    [Fact]
    public void New_game_above_start_number_0_waits_for_the_granted_offer()
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(continuable: true);
            // The capital L is part of the stored key. A start number above 0 is what puts the
            // advert offer in front of a new game.
            PrefsStore.SetInt("StartNumBLock", 2);
            AdNetworks.mode = AdsMode.none;
        });
        f.Settle().ToMenu();
        Assert.True(f.Shown("AdsIcon"));
        int ads = f.Interstitials;

        // No network has an advert: the offer says so, nothing starts, the menu stays.
        f.host.Click("NewGameButton");
        Assert.Equal("Failed to load the video. Check internet connection", f.Get("ToastText").GetComponent<Text>()!.text);
        f.host.Step(2f);
        Assert.Equal(StartScene.Name, f.Scene);
        Assert.True(f.Stored().isContinueGame);
        Assert.True(f.Shown("MenuScreen") && f.MenuScreen.interactable);
        // The fade has not begun, so the failed offer did not set off the change of scenes.
        Assert.Equal(0f, f.Fade.canvasGroup.alpha);

        // Refusals and other offers change nothing.
        KAdsReward.eventReward.OnNext((false, Plorbix.Menu.Menu.RewardStartGame));
        // The event carries whether the reward was granted and which one it was. The first call
        // has the right name but no grant, this one a grant for another reward; a start needs
        // both.
        KAdsReward.eventReward.OnNext((true, "continue_game"));
        // Longer than the 1.1 seconds that a new game without an offer is allowed in the test
        // above, so a start set off by mistake would show.
        f.host.Step(1.2f);
        Assert.Equal(StartScene.Name, f.Scene);
        Assert.True(f.Stored().isContinueGame);

        KAdsReward.eventReward.OnNext((true, Plorbix.Menu.Menu.RewardStartGame));
        // The saved game is given up only now, inside the event and before another frame runs.
        Assert.False(f.Stored().isContinueGame);
        f.host.StepUntilScene(GameScene.Name);
        // The path through a reward asks for no interstitial on top of it.
        Assert.Equal(ads, f.Interstitials);
        // Start number 2 gives 15 here, and start number 1 gives 10 in the test below.
        Assert.Equal(15, GameManager.Inst!.maxNumberBlockInField);
    }

    [Fact]
    public void In_test_mode_a_higher_start_is_granted_at_once_without_an_advert()
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(continuable: true);
            PrefsStore.SetInt("StartNumBLock", 1);
            App.testMode = true;
        });
        f.Settle().ToMenu();
        f.host.Click("NewGameButton");
        Assert.Equal(KAdsReward.TestModeToast, f.Get("ToastText").GetComponent<Text>()!.text);
        Assert.False(WindowCover.IsOpen);
        // The grant comes within the click: no advert window opens and no frame is needed before
        // the saved game is gone.
        Assert.False(f.Stored().isContinueGame);
        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(10, GameManager.Inst!.maxNumberBlockInField);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("a record that cannot be read")]
    [InlineData("no record, only the best beside it")]
    public void A_returning_player_whose_saved_game_is_refused_gets_a_new_game_not_the_lesson(string how)
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(bestScore: 700);
            // Both cases take away the record that held the best score, so the 700 asserted at the
            // end has to come from the copy kept outside it.
            if (how == "a record that cannot be read") PrefsStore.SetString(ProgressManager.DataNameDefault, "AAEAAAD/////AQAAAAAAAAAMAgAAAE");
            else PrefsStore.DeleteKey(ProgressManager.DataNameDefault);
        });
        Assert.False(Plorbix.Menu.Menu.isTutorial);
        f.Settle().ToMenu();
        f.host.Click("NewGameButton");
        f.host.StepUntilScene(GameScene.Name);
        Assert.False(GameManager.Inst!.tutorial.isActive.Value);
        Assert.Equal(700, f.Stored().bestScore);
    }

    [Fact]
    public void Tutorial_resets_the_start_number_and_loads_the_tutorial_without_an_interstitial()
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(continuable: true);
            PrefsStore.SetInt("StartNumBLock", 1);
        });
        f.Settle().ToMenu();
        int ads = f.Interstitials;
        f.host.Click("TutorialButton");
        Assert.Equal(0, KPreferences.startNumBlock.Value);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, new JsonPrefsStore(f.host.PrefsPath).GetInt("StartNumBLock", -1));
        Assert.True(Plorbix.Menu.Menu.isTutorial);
        // The lesson has a board of its own: the saved game stays for "continue".
        Assert.True(f.Stored().isContinueGame);
        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(ads, f.Interstitials);
        Assert.True(GameManager.Inst!.tutorial.isActive.Value);
        // The lesson lays out 6 blocks where a fresh deal has 12.
        Assert.Equal(6, GameManager.Inst!.blockManager.blocks.Count);
        // The flag is static and outlives the scene. It is true from the click until the game
        // scene has taken it, then false again, so a later game does not open as a lesson.
        Assert.False(Plorbix.Menu.Menu.isTutorial);
    }

    [Fact]
    public void The_mode_and_start_number_marks_follow_the_preferences()
    {
        using var f = new StartFixture(() => StartFixture.Returning());
        f.Settle().ToMenu();
        var select = Bytes(SettingsBase.Asset.selectColor);
        var invert = Bytes(SettingsBase.Asset.invertColor);
        // Colours as bytes, so a tween that ends on the colour compares equal.
        (int, int, int) Label(string n) { var c = f.Get(n).GetComponent<Text>()!.color; return ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255)); }
        (int, int, int) Bytes(Color c) => ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));
        float Scale(string n) => f.Get(n).rect.localScale.X;

        // Mode 0 and start number 0 are the choices at first; a chosen mark has the select colour
        // and a scale of 1.2, the others the invert colour and 1.
        Assert.Equal((select, invert), (Label("Mode0Text"), Label("Mode1Text")));
        Assert.Equal((1.2f, 1f, 1.2f, 1f), (Scale("Mode0"), Scale("Mode1"), Scale("StartNum0"), Scale("StartNum1")));
        Assert.False(f.Shown("AdsIcon"));

        f.host.Click("Mode1");
        f.host.Click("StartNum2");
        // The preferences and the advert icon change with the click, before any time passes.
        // Colours and scales are tweened, hence the 0.25 seconds before they are compared.
        Assert.True(KPreferences.gameModeStep.Value);
        Assert.Equal(2, KPreferences.startNumBlock.Value);
        Assert.True(f.Shown("AdsIcon"));
        f.host.Step(0.25f);
        Assert.Equal((invert, select), (Label("Mode0Text"), Label("Mode1Text")));
        Assert.Equal((select, invert), (Label("StartNum2Text"), Label("StartNum0Text")));
        Assert.Equal((1f, 1.2f, 1f, 1.2f), (Scale("Mode0"), Scale("Mode1"), Scale("StartNum0"), Scale("StartNum2")));
        Assert.Contains("click", f.host.audio.played);

        // A change made elsewhere shows at once too.
        KPreferences.startNumBlock.Value = 0;
        // Written straight to the preference with no click and no frame, so the icon must follow
        // the value and not the button.
        Assert.False(f.Shown("AdsIcon"));
    }
}
