namespace Plorbix.Tests.StartMenu;

public class ExitDialogTests
{
    /// <summary>The exit dialog promises a kept game only where there is one to keep.</summary>
    [Theory]
    [InlineData("first launch, at the consent", false)]
    [InlineData("title, nothing to continue", false)]
    [InlineData("title, a saved game", true)]
    [InlineData("a game", true)]
    public void The_kept_game_line_shows_only_when_a_game_is_kept(string where, bool promised)
    {
        Action? before = where switch
        {
            "first launch, at the consent" => null,
            "title, nothing to continue" => () => StartFixture.Returning(continuable: false),
            _ => () => StartFixture.Returning(continuable: true),
        };
        using var f = new StartFixture(before, scene: where == "a game" ? GameScene.Name : StartScene.Name);
        f.Settle();
        f.host.Key(Key.Escape);
        Assert.True(f.Shown("ExitDialog"));
        Assert.Equal(promised, f.Shown("ExitText"));
        Assert.Empty(f.Errors);
    }
}
