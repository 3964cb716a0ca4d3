using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The burst of a removed block and the flying coin.</summary>
public class EffectsTests
{
    [Fact]
    public void Every_removed_block_bursts_in_its_last_colour_and_the_burst_lives_one_second()
    {
        using var f = new ScreensFixture();
        f.board.Hold().Lay((2, 3, 6));
        var block = f.board.At(2, 3);
        var colour = block.spriteRenderer.color;
        var where = block.rect.position;
        f.board.bm.DeleteBlock(block);

        var effects = f.gm.effects.effetcsPath.gameObject;
        var burst = effects.Children.Single(c => c.name == "MergeBurst(Clone)");
        var particles = burst.GetComponent<ParticleEmitter>()!;
        Assert.Equal(colour, particles.startColorA);
        Assert.Equal(colour, particles.startColorB);
        Assert.True(particles.ParticleCount > 0);
        Assert.Equal(where.X, burst.rect.position.X, 2);
        Assert.Equal(where.Y, burst.rect.position.Y, 2);

        f.host.Step(0.95f);
        Assert.False(burst.IsDestroyed);
        f.host.Step(0.1f);
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void A_collected_coin_flies_on_real_time_and_is_credited_once()
    {
        using var f = new ScreensFixture();
        var coin = Ui.Panel(f.host.Get("Hud"), "Coin", new Vector2(60, 60), new Vector2(200, -400), Theme.Accent, 30).gameObject;
        Time.timeScale = 0f;
        f.gm.effects.MoveCoinCollect(coin);
        f.host.Step(0.45f);
        Assert.Equal(0, f.progress.coin.Value);
        f.host.Step(0.1f);
        Assert.Equal(1, f.progress.coin.Value);
        Assert.True(coin.IsDestroyed);
        f.host.Step(1f);
        Assert.Equal(1, f.progress.coin.Value);
    }
}
