namespace Plorbix.Tests.StartMenu;

public class FirstLaunchTests
{
    static GameManager Gm => GameManager.Inst!;

    internal static Vector2 CellPoint(int x, int y)
    {
        var f = Gm.field;
        var l = f.GetLocalPositionCell(new CellPos(x, y));
        return Vector2.Transform(new Vector2(l.X, l.Y), f.fieldRect.WorldMatrix);
    }

    /// <summary>Holds the block in the first cell and leads it through the others, as a finger would.</summary>
    internal static void DragThrough(HeadlessHost host, params (int x, int y)[] cells)
    {
        var p = CellPoint(cells[0].x, cells[0].y);
        host.Press(p);
        for (int i = 1; i < cells.Length; i++)
        {
            var q = CellPoint(cells[i].x, cells[i].y);
            for (int s = 1; s <= 6; s++) host.MoveTo(Vector2.Lerp(p, q, s / 6f));
            p = q;
        }
        host.Release(p);
        host.Step(0.5f);
    }

    static (int x, int y, int num)? Target(RectTransform? t)
    {
        if (t is null) return null;
        var b = t.gameObject.GetComponent<Block>()!;
        return (b.Pos.x, b.Pos.y, b.number);
    }

    /// <summary>The two blocks the hand jumps between, in board order (which one it starts from follows the block list).</summary>
    static ((int, int, int)?, (int, int, int)?) Hand()
    {
        var tut = Gm.tutorial;
        var pair = new[] { Target(tut.otTrans), Target(tut.kTrans) }.OrderBy(t => t?.x).ToArray();
        return (pair[0], pair[1]);
    }

    [Fact]
    public void From_an_empty_data_folder_the_consent_leads_into_the_tutorial_and_then_an_ordinary_game()
    {
        using var f = new StartFixture();

        // The loading screen stands still behind the consent, which holds the game.
        var bar = f.Get("LoadingBar").GetComponent<Image>()!;
        float fill = bar.fillAmount;
        f.host.Step(4f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(f.Shown("Loading"));
        Assert.Equal(fill, bar.fillAmount);
        Assert.True(fill < 0.01f);
        Assert.True(Plorbix.Menu.Menu.isTutorial);
        Assert.False(f.Stored().isContinueGame);
        Assert.False(f.host.Find("ContinueButton")!.ActiveSelf);
        Assert.Contains(f.host.log.lines, l => l.message == "Создание базы: save");

        var panel = f.Get("Policy(Clone)");
        var accept = panel.Find("AcceptButton")!;
        Assert.False(accept.activeInHierarchy);
        f.host.Click(panel.Find("Tick")!);
        Assert.True(accept.activeInHierarchy);

        f.host.Click(accept);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, f.Fade.canvasGroup.alpha); // covered at once, no fade-in
        var consent = Assert.Single(f.messages, m => m.id == 9003);
        Assert.Equal(1, consent.data);
        Assert.Equal(1, new JsonPrefsStore(f.host.PrefsPath).GetInt("policy_accept", 0));

        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(0, f.Interstitials);
        Assert.False(Plorbix.Menu.Menu.isTutorial);

        var tut = Gm.tutorial;
        Assert.True(tut.isActive.Value);
        Assert.True(tut.mainObj.activeInHierarchy);
        Assert.Equal(new[] { (1, 0, 1), (5, 0, 1), (2, 0, 2), (3, 1, 3), (3, 0, 4), (5, 1, 5) },
            Gm.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)));
        Assert.Equal(((1, 0, 1), (5, 0, 1)), Hand());

        // Once the blocks have slid in, the hand jumps high between the two 1s, four columns apart,
        // once a second: its path peaks half-way between them.
        f.host.Step(2f);
        var from = CellPoint(1, 0);
        var to = CellPoint(5, 0);
        Assert.Equal(1f, tut.canvasGroup.alpha);
        var path = new List<Vector3>();
        for (int i = 0; i < 60; i++) { f.host.Frame(); path.Add(tut.handTrans.position); }
        var peak = path.MaxBy(p => p.Y);
        Assert.InRange(peak.Y - from.Y, 2 * Tutorial.WorldUnit * 0.95f, 2 * Tutorial.WorldUnit * 1.01f);
        Assert.InRange(peak.X, (from.X + to.X) / 2 - 40, (from.X + to.X) / 2 + 40);
        Assert.InRange(path.Min(p => p.X), from.X - 1, from.X + 40);
        Assert.InRange(path.Max(p => p.X), to.X - 40, to.X + 1);

        // Waiting far past the countdown raises no row.
        f.host.Step(20f);
        Assert.Equal(6, Gm.blockManager.blocks.Count);

        DragThrough(f.host, (1, 0), (1, 1), (1, 2), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
        Assert.Equal(1, tut.state.Value);
        Assert.Equal(((2, 0, 2), (5, 0, 2)), Hand());

        DragThrough(f.host, (2, 0), (2, 1), (2, 2), (3, 2), (4, 2), (4, 1), (4, 0), (5, 0));
        Assert.Equal(((3, 1, 3), (5, 0, 3)), Hand());

        DragThrough(f.host, (3, 1), (4, 1), (4, 0), (5, 0));
        Assert.Equal(((3, 0, 4), (5, 0, 4)), Hand());
        Assert.Equal(3, Gm.blockManager.blocks.Count); // moves and time raised nothing

        // The fourth merge leaves the two 5s stacked; the board merges them itself, the fifth merge.
        DragThrough(f.host, (3, 0), (4, 0), (5, 0));
        Assert.Equal(5, tut.state.Value);
        Assert.False(tut.isActive.Value);
        Assert.False(tut.mainObj.activeInHierarchy);
        Assert.Contains(f.messages, m => m.id == 1001 && (int)m.data! == 5);

        // An ordinary game: no pair beside the 6, so a row rises; the countdown runs from full again.
        f.host.Step(0.5f);
        Assert.True(Gm.blockManager.blocks.Count > 1);
        Assert.Contains(Gm.blockManager.blocks, b => b.number == 6);
        float t0 = Gm.progress.timerCurrent.Value;
        f.host.Step(1f);
        Assert.True(Gm.progress.timerCurrent.Value < t0);
        Assert.Empty(f.Errors);
    }
}

public class ConsentAfterQuitTests
{
    [Fact]
    public void A_player_who_left_at_the_consent_gets_the_tutorial_when_accepting_at_the_next_launch()
    {
        // The first launch stored its new record, then the player quit before accepting.
        using var f = new StartFixture(before: () =>
            PrefsSerializer.Save(ProgressManager.DataNameDefault, ProgressManager.DataSave.New(13, false, 0)));
        f.Settle();
        var panel = f.Get("Policy(Clone)");
        f.host.Click(panel.Find("Tick")!);
        f.host.Click(panel.Find("AcceptButton")!);
        f.host.StepUntilScene(GameScene.Name);

        Assert.True(GameManager.Inst!.tutorial.isActive.Value);
        Assert.Empty(f.Errors);
    }
}

public class LessonLeftUnfinishedTests
{
    /// <summary>A first launch into its lesson, then the lesson left as <paramref name="how"/>, then the host dropped (a kill).</summary>
    [Theory]
    [InlineData("killed in the middle", true)]
    [InlineData("skipped", false)]
    [InlineData("left for the menu, then an ordinary game lost", false)]
    public void A_lesson_killed_before_its_end_is_due_again_at_the_next_launch(string how, bool dueAgain)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-lesson-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new StartFixture(dataDir: dir))
            {
                f.Settle();
                var panel = f.Get("Policy(Clone)");
                f.host.Click(panel.Find("Tick")!);
                f.host.Click(panel.Find("AcceptButton")!);
                f.host.StepUntilScene(GameScene.Name);
                var gm = GameManager.Inst!;
                Assert.True(gm.tutorial.isActive.Value);
                if (how.StartsWith("skipped"))
                {
                    f.host.ClickWhenReady("TutorialSkip");
                    Assert.False(gm.tutorial.isActive.Value);
                }
                if (how.StartsWith("left"))
                {
                    gm.BackMenu();
                    f.host.StepUntilScene(StartScene.Name);
                    f.host.Step(1f);
                    Plorbix.Menu.Menu.Inst!.StartGame(false);
                    f.host.StepUntilScene(GameScene.Name);
                    gm = GameManager.Inst!;
                    Assert.False(gm.progress.isTutorialGame);
                    gm.isGameOn.Value = false;
                    gm.isResult.Value = true;
                    gm.progress.SaveProgress(false);
                }
                f.host.Frame();
            }

            using (var f = new StartFixture(dataDir: dir))
            {
                f.Settle();
                Assert.Equal(dueAgain, Plorbix.Menu.Menu.isTutorial);
                Assert.Null(f.host.Find("Policy(Clone)"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
