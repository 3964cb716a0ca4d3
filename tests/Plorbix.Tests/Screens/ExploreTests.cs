/*
 * Walks one game through pause, resume and overflow, leaves the continue offer unanswered until
 * the result comes within nine seconds, and expects the host to have collected no errors.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

public class ExploreTests
{
    [Fact]
    public void Explore()
    {
        using var f = new ScreensFixture();
        f.host.Click("PauseButton");
        f.host.Step(1);
        Assert.True(f.Shown("PauseMain"));
        f.host.Click("ResumeButton");
        f.host.Step(1);
        Assert.False(f.Shown("PauseMain"));
        f.Overflow();
        Assert.True(f.gm.isContinue.Value);
        f.host.Step(9);
        Assert.True(f.gm.isResult.Value);
        Assert.Equal(new string[0], f.host.Errors.ToArray());
    }
}
