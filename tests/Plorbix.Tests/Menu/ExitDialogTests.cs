namespace Plorbix.Tests.StartMenu;

public class ExitDialogTests
{
    /// <summary>The exit dialog promises a kept game only where there is one to keep.</summary>
    [Theory]
    [InlineData("first launch, at the consent", false)]
    [InlineData("title, nothing to continue", false)]
    [InlineData("title, a saved game", true)]
    [InlineData("a game", true)]
    [InlineData("the result of a game", false)]
    [InlineData("the lesson", false)]
    public void The_kept_game_line_shows_only_when_a_game_is_kept(string where, bool promised)
    {
        Action? before = where switch
        {
            "first launch, at the consent" => null,
            "title, nothing to continue" => () => StartFixture.Returning(continuable: false),
            "the lesson" => InLesson,
            _ => () => StartFixture.Returning(continuable: true),
        };
        using var f = new StartFixture(before, scene: where.StartsWith("the ") || where == "a game" ? GameScene.Name : StartScene.Name);
        f.Settle();
        if (where == "the result of a game") Lose(f);
        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        Assert.Equal(promised, f.Shown("ExitText"));
        Assert.Empty(f.Errors);
    }

    /// <summary>Opened and closed over the result, the dialog leaves the finished game finished: nothing to continue.</summary>
    [Fact]
    public void Back_over_the_result_does_not_store_the_lost_game_to_continue()
    {
        using var f = new StartFixture(static () => StartFixture.Returning(continuable: true), scene: GameScene.Name);
        f.Settle();
        Lose(f);
        Assert.False(f.Stored().isContinueGame);
        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        f.host.Key(Key.Escape);
        Assert.False(f.Shown("ExitDialog"));
        Assert.False(f.Stored().isContinueGame);
        Assert.Empty(f.Errors);
    }

    /// <summary>A saved game waits while the lesson is played.</summary>
    static void InLesson()
    {
        StartFixture.Returning(continuable: true);
        Tutorial.isDue = true;
    }

    /// <summary>The game lost with its one offer spent: the result panel comes up.</summary>
    static void Lose(StartFixture f)
    {
        var gm = GameManager.Inst!;
        gm.lostContinueChance = 0;
        gm.LoseGame();
        f.host.StepUntil(() => f.host.Clickable("ResultMenuButton"));
    }
}
