using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The developer's coin cheat: usable only while its triggers are hidden, paying at a doubling rate.</summary>
public class HackTests
{
    static (ScreensFixture f, Hack hack, List<int> paid) Usable()
    {
        var f = new ScreensFixture();
        var hack = f.host.FindComponent<Hack>()!;
        Assert.False(hack.hackBtnImage.Enabled);
        f.host.Get("Hud").SetActive(false);
        f.host.Step(1f);
        Assert.True(hack.hackBtnImage.Enabled);
        var paid = new List<int>();
        // Differences taken as the counter wraps, so an overflowing amount would show as negative.
        f.progress.coin.Pairwise().Subscribe(p => paid.Add(unchecked(p.Current - p.Previous))).AddTo(hack);
        return (f, hack, paid);
    }

    [Fact]
    public void The_button_shows_only_while_every_trigger_is_hidden()
    {
        var (f, hack, _) = Usable();
        using var _f = f;
        f.host.Get("Hud").SetActive(true);
        f.host.Step(1f);
        Assert.False(hack.hackBtnImage.Enabled);
    }

    [Fact]
    public void Holding_pays_1_2_4_8_16_after_three_seconds_and_an_early_release_pays_nothing_but_saves()
    {
        var (f, hack, paid) = Usable();
        using var _f = f;
        var at = hack.rect.WorldCenter;
        f.progress.SaveProgress(true);
        Assert.True(f.Stored()!.isContinueGame);
        f.host.Press(at);
        f.host.Step(2.9f);
        f.host.Release(at);
        Assert.Empty(paid);
        Assert.False(f.Stored()!.isContinueGame);

        int coins = f.Sounds("coin");
        f.host.Press(at);
        f.host.Step(3f + 5f);
        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, paid);
        Assert.Equal(coins + 5, f.Sounds("coin"));
        Assert.Equal(31, f.progress.coin.Value);

        // Hiding the panel's object ends the shower at its next tick, though the button is still held.
        hack.gameObject.SetActive(false);
        f.host.Step(3f);
        Assert.Equal(5, paid.Count);
    }

    [Fact]
    public void A_long_hold_saturates_the_amount_instead_of_overflowing()
    {
        var (f, hack, paid) = Usable();
        using var _f = f;
        hack.BtnDown();
        f.host.Step(3f + 34f);
        Assert.True(paid.Count >= 33);
        Assert.All(paid, p => Assert.True(p > 0));
        Assert.Equal(1 << 30, paid[30]);
        Assert.Equal(int.MaxValue, paid[31]);
        Assert.Equal(int.MaxValue, paid[32]);
    }
}
