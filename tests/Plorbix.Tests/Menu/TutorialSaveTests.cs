/*
 * Plays the tutorial through the real menus while the store holds a game at score 16, and checks
 * when that stored game may change. SavedAt16 seeds the store before boot, IntoTutorial clicks
 * through to the lesson, and EndLesson leaves it by either way out. The tests then compare the
 * live board and score in GameManager with the record read back from the store. Until the player
 * keeps the lesson's game the record must stay as seeded; afterwards ordinary saving applies. One
 * test checks the layout of the hint and the hand instead.
 */
using Plorbix;

namespace Plorbix.Tests.StartMenu;

/// <summary>The tutorial plays on a board of its own and never writes over the player's saved game.</summary>
public class TutorialSaveTests
{
    /// <summary>
    /// Four blocks side by side on row 0. The checks compare it with live and stored blocks as a
    /// sequence, so the order counts as well as the contents.
    /// </summary>
    static readonly (int x, int y, int num)[] SavedBoard = { (0, 0, 3), (1, 0, 4), (2, 0, 3), (3, 0, 7) };

    /// <summary>
    /// Handed to StartFixture to run before the first frame. The best score of 30 differs from the
    /// score of 16, so a mix-up of the two would show, and the accepted policy keeps the consent
    /// out of the way.
    /// </summary>
    static void SavedAt16()
    {
        PrefsStore.SetInt("policy_accept", 1);
        var ds = ProgressManager.DataSave.New(13, false, 0);
        ds.bestScore = 30;
        ds.score = 16;
        ds.isContinueGame = true;
        ds.blocks = SavedBoard.Select(b => new ProgressManager.BlockData(b.x, b.y, b.num)).ToList();
        PrefsSerializer.Save(ProgressManager.DataNameDefault, ds);
    }

    /// <summary>
    /// Read afresh at each use, because the tests leave the game scene and enter it again.
    /// </summary>
    static GameManager Gm => GameManager.Inst!;

    static (int, int, int)[] Board() => Gm.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).ToArray();

    /// <summary>
    /// Reaching the game scene is not enough for the callers: it also waits until the cover has
    /// lifted, so that their next clicks come after it.
    /// </summary>
    static void IntoTutorial(StartFixture f)
    {
        f.Settle().ToMenu();
        f.host.Click("TutorialButton");
        f.host.StepUntilScene(GameScene.Name);
        Assert.True(Gm.tutorial.isActive.Value);
        f.host.StepUntil(Screens.ScreensFixture.CoverLifted);
    }

    [Fact]
    public void Pausing_the_tutorial_and_going_back_to_the_menu_leaves_the_saved_score_16_game_to_continue()
    {
        using var f = new StartFixture(SavedAt16);
        IntoTutorial(f);
        // The lesson starts from nothing, whatever the saved game holds.
        Assert.Equal(0, Gm.progress.score.Value);
        // The best score is carried into the lesson although the score is not.
        Assert.Equal(30, Gm.progress.ds.bestScore);

        f.host.Click("PauseButton");
        Assert.True(f.Shown("PauseMain"));
        f.host.Focus(false); // a save point of its own
        f.host.Focus(true);
        f.host.Click("MenuButton");
        f.host.StepUntilScene(StartScene.Name);
        // The record is loaded from the store again here, after the pause, the loss of focus and
        // the return to the menu have each had a chance to overwrite it.
        var stored = f.Stored();
        Assert.True(stored.isContinueGame);
        Assert.Equal(16, stored.score);

        f.Settle().ToMenu();
        Assert.True(f.Shown("ContinueButton"));
        f.host.Click("ContinueButton");
        f.host.StepUntilScene(GameScene.Name);
        Assert.False(Gm.tutorial.isActive.Value);
        Assert.Equal(16, Gm.progress.score.Value);
        Assert.Equal(SavedBoard, Board());
    }

    [Fact]
    public void Quitting_or_restarting_during_the_tutorial_stores_nothing_and_a_restart_begins_the_lesson_again()
    {
        using var f = new StartFixture(SavedAt16);
        IntoTutorial(f);
        // Going to the background and back must leave the stored 16 alone, not replace it with the
        // lesson's own score.
        f.host.Minimise(true);
        f.host.Minimise(false);
        Assert.Equal(16, f.Stored().score);

        f.host.Click("PauseButton");
        f.host.Click("RestartButton");
        f.host.Step(1.2f);
        Assert.True(Gm.tutorial.isActive.Value);
        // Six blocks are the lesson's opening board; an ordinary deal has twelve, as the skip test
        // below checks.
        Assert.Equal(6, Gm.blockManager.blocks.Count);
        var stored = f.Stored();
        Assert.True(stored.isContinueGame);
        Assert.Equal(16, stored.score);
        Assert.Equal(SavedBoard, stored.blocks!.Select(b => (b.posX, b.posY, b.number)));
    }

    /// <summary>Ends the lesson the way the player chose: the Skip button, or the five merges played out.</summary>
    static void EndLesson(StartFixture f, bool skip)
    {
        // The extra frame lets the click take effect before the caller looks at the result.
        if (skip) { f.host.Click("TutorialSkip"); f.host.Frame(); return; }
        // Each path runs from the block picked up to the cell where it is let go, (5, 0) in all
        // four drags. The order matters: a path steps around the cells where later drags start,
        // such as (2, 0), (3, 0) and (3, 1) here, by going over row 2.
        FirstLaunchTests.DragThrough(f.host, (1, 0), (1, 1), (1, 2), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
        FirstLaunchTests.DragThrough(f.host, (2, 0), (2, 1), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
        FirstLaunchTests.DragThrough(f.host, (3, 1), (4, 1), (4, 0), (5, 0));
        FirstLaunchTests.DragThrough(f.host, (3, 0), (4, 0), (5, 0));
    }

    /// <summary>
    /// Both ways out are paired with both languages, since the question must look the same however
    /// the lesson ended.
    /// </summary>
    [Theory]
    [InlineData(true, "en", "Back to your game (16 points)")]
    [InlineData(false, "en", "Back to your game (16 points)")]
    [InlineData(true, "ru", "Вернуться к своей игре (16 очков)")]
    [InlineData(false, "ru", "Вернуться к своей игре (16 очков)")]
    public void The_end_of_the_lesson_asks_before_the_saved_game_is_replaced_and_back_opens_it_untouched(bool skip, string lang, string back)
    {
        using var f = new StartFixture(SavedAt16, lang: lang);
        IntoTutorial(f);
        EndLesson(f, skip);
        var tut = Gm.tutorial;
        Assert.False(tut.isActive.Value);
        Assert.True(f.Shown("SavedGameOffer"));
        Assert.Equal(back, f.Get("SavedGameBackText").GetComponent<Text>()!.text);
        Assert.Equal(lang == "ru" ? "Продолжить эту игру" : "Keep playing this one", f.Get("SavedGameKeepText").GetComponent<Text>()!.text);

        // The game waits on the question: no row rises, the countdown stands, and no save point stores it.
        var board = Board();
        float timer = Gm.progress.timerCurrent.Value;
        f.host.Step(20f);
        Assert.Equal(board, Board());
        Assert.Equal(timer, Gm.progress.timerCurrent.Value);
        f.host.Focus(false);
        f.host.Focus(true);
        // Escape must neither store the lesson's game nor dismiss the question: the Back button is
        // still clicked below.
        f.host.Key(Key.Escape);
        f.host.Key(Key.Escape);
        Assert.Equal(16, f.Stored().score);
        Assert.Equal(SavedBoard, f.Stored().blocks!.Select(b => (b.posX, b.posY, b.number)));

        // Taken before the click, so the comparison at the end shows that going back asks for no
        // interstitial.
        int interstitials = f.Interstitials;
        f.host.Click("SavedGameBack");
        Assert.False(f.Shown("SavedGameOffer"));
        f.host.Step(1.7f);
        Assert.Equal(GameScene.Name, f.Scene);
        Assert.False(Gm.tutorial.isActive.Value);
        Assert.False(f.Shown("SavedGameOffer"));
        Assert.Equal(16, Gm.progress.score.Value);
        Assert.Equal(SavedBoard, Board());
        Assert.Equal(interstitials, f.Interstitials);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keeping_the_lesson_game_makes_it_the_saved_game_and_its_best_score_is_stored(bool skip)
    {
        using var f = new StartFixture(SavedAt16);
        IntoTutorial(f);
        EndLesson(f, skip);
        f.host.Click("SavedGameKeep");
        Assert.False(f.Shown("SavedGameOffer"));

        PlaysOnAndIsStoredAsThePlayersGame(f);

        // The helper above leaves the game paused, so it must be resumed before it can be lost.
        f.host.Click("ResumeButton");
        f.host.Step(1f);
        // 40 points lift the score above the seeded best of 30, so the stored best has to change.
        Gm.progress.AddScore(40);
        // With no continue chance left, LoseGame leads on to the result screen that is checked
        // below.
        Gm.lostContinueChance = 0;
        Gm.LoseGame();
        f.host.Step(1f);
        Assert.True(f.Shown("ResultMain"));
        Assert.Equal(Gm.progress.score.Value, f.Stored().bestScore);
        Assert.True(f.Stored().bestScore >= 40);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Skip_without_a_saved_game_asks_nothing_and_deals_an_ordinary_game_saved_like_one()
    {
        // A record exists but holds no game to continue, so there is nothing to ask about. The
        // best score is 30 because the shared check at the end expects it.
        using var f = new StartFixture(() => StartFixture.Returning(continuable: false, bestScore: 30));
        IntoTutorial(f);
        f.host.Click("TutorialSkip");
        f.host.Frame();
        var tut = Gm.tutorial;
        Assert.False(tut.isActive.Value);
        Assert.False(tut.mainObj.activeInHierarchy);
        Assert.False(f.Shown("SavedGameOffer"));
        Assert.Equal(12, Gm.blockManager.blocks.Count); // a new deal: two rows
        Assert.All(Gm.blockManager.blocks, b => Assert.InRange(b.Pos.y, 0, 1));
        Assert.Equal(0, Gm.progress.score.Value);

        PlaysOnAndIsStoredAsThePlayersGame(f);
    }

    /// <summary>From now on it is the player's game: the countdown runs and a pause stores it, board and score.</summary>
    static void PlaysOnAndIsStoredAsThePlayersGame(StartFixture f)
    {
        // Callers must have seeded a best score of 30 and not beaten it yet. On return the game is
        // paused, with the pause menu open.
        float timer = Gm.progress.timerCurrent.Value;
        f.host.Step(1f);
        Assert.True(Gm.progress.timerCurrent.Value < timer);
        f.host.Click("PauseButton");
        var stored = f.Stored();
        Assert.True(stored.isContinueGame);
        Assert.Equal(Gm.progress.score.Value, stored.score);
        Assert.Equal(Board(), stored.blocks!.Select(b => (b.posX, b.posY, b.number)));
        Assert.Equal(30, stored.bestScore);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_hint_strip_sits_inside_the_window_and_the_hand_leaves_the_number_in_view(string lang)
    {
        using var f = new StartFixture(SavedAt16, lang: lang);
        IntoTutorial(f);
        // Gives the hand time to fade in fully; its alpha is checked below.
        f.host.Step(1.5f);
        var hint = f.Get("TutorialHint").rect;
        // Corners come from the centre and half the size: a centre of 500 and a width of 200 give
        // 400 to 600.
        var (lo, hi) = (hint.WorldCenter - hint.size / 2, hint.WorldCenter + hint.size / 2);
        Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= Theme.CanvasSize.X && hi.Y <= Theme.CanvasSize.Y, $"hint at {lo}..{hi}");
        var skip = f.Get("TutorialSkip").rect;
        // Only the horizontal extent is compared: the Skip button must not stick out of the strip
        // at either side.
        Assert.True(skip.WorldCenter.X + skip.size.X / 2 <= hi.X && skip.WorldCenter.X - skip.size.X / 2 >= lo.X);

        // The hand stands on a block: its ring is hollow and wider than the figure, its tip clear of it.
        var tut = Gm.tutorial;
        Assert.Equal(1f, tut.canvasGroup.alpha);
        // Matched by reference to the transform the hand points at; First throws if that belongs
        // to no block.
        var block = Gm.blockManager.blocks.First(b => ReferenceEquals(b.rect, tut.otTrans));
        var number = block.text;
        // Half the font size serves as the figure's half extent. With a font size of 60 it is 30,
        // and the ring and tip must keep more than 42 from the centre.
        float keep = number.fontSize * 0.5f;
        var ring = f.Get("TutorialHandRing").GetComponent<Image>()!;
        Assert.Equal(0f, ring.color.a);
        // Half the width less the outline is the radius of the hollow inside the ring.
        Assert.True(ring.rect.size.X / 2 - ring.outlineWidth > keep * 1.4f);
        var tip = f.Get("TutorialHandTip").rect;
        // Distance between the centres less the tip's own radius: the nearest the tip comes to the
        // hand's centre.
        float reach = Vector2.Distance(tip.WorldCenter, f.Get("TutorialHand").rect.WorldCenter) - tip.size.X / 2;
        Assert.True(reach > keep * 1.4f, $"tip reaches {reach}");
        Assert.Empty(f.Errors);
    }
}
