/*
 * Plays the boot scene headless with a fixed seed, clicking its Merge button and reading the
 * results from named objects: the block's number, its scale, the particles and the sounds played.
 * Each test registers the scenes before starting the one it needs by name.
 */
namespace Plorbix.Tests.Window;

public class BootSceneTests
{
    [Fact]
    public void Merging_doubles_the_block_with_a_pop_and_a_click()
    {
        Scenes.RegisterAll();
        using var game = TestGame.Start(BootScene.Name, seed: 1);
        var tileText = game.Get("TileText").GetComponent<Text>()!;
        var tile = game.Get("Tile").rect;
        Assert.Equal("Plorbix", game.Get("Title").GetComponent<Text>()!.text);
        Assert.Equal("2", tileText.text);

        game.Click("Merge");
        Assert.Equal("4", tileText.text);
        // Checked before any time passes, while the pop is still at its start; 0.6 s later the
        // scale must be back at 1.
        Assert.True(tile.localScale.X < 1f, "the block pops from smaller");
        Assert.True(game.Get("Burst").GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        game.Step(0.6f);
        Assert.Equal(1f, tile.localScale.X, 3);

        game.Click("Merge");
        Assert.Equal("8", tileText.text);
        // The click sound plays when the clip is there; without it the screen stays silent and says nothing.
        int clicks = game.audio.played.Count(n => n == "click");
        Assert.Equal(AudioOut.FileFor("sound/click") is null ? 0 : 2, clicks);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_block_wraps_round_after_the_largest_number()
    {
        Scenes.RegisterAll();
        using var game = TestGame.Start(BootScene.Name, seed: 1);
        // Ten doublings take 2 to 2 × 2^10 = 2048, the last number shown; the eleventh click
        // starts again at 2.
        for (int i = 0; i < 10; i++) game.Click("Merge");
        Assert.Equal("2048", game.Get("TileText").GetComponent<Text>()!.text);
        game.Click("Merge");
        Assert.Equal("2", game.Get("TileText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void In_russian_the_texts_are_russian()
    {
        Scenes.RegisterAll();
        using var game = TestGame.Start(BootScene.Name, seed: 1, lang: "ru");
        Assert.Equal("Соединить", game.Get("MergeText").GetComponent<Text>()!.text);
    }
}
