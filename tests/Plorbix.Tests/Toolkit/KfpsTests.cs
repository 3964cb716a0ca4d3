namespace Plorbix.Tests.Toolkit;

/// <summary>The frame-rate counter.</summary>
public class KfpsTests
{
    [Fact]
    public void The_counter_reads_real_frames_through_a_frozen_game_and_after_it()
    {
        Text? label = null;
        using var host = SceneFixture.Boot(c =>
        {
            label = Kit.Text(c, "Fps", "", 36, Theme.TextLight);
            label.gameObject.AddComponent(new Kfps());
        });
        var seen = new List<string>();
        void Run(float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) { host.Frame(); seen.Add(label!.text); } }
        Run(1f);
        // A modal panel freezes the game for a second, then lets it go.
        Time.timeScale = 0f;
        Run(1f);
        Time.timeScale = 1f;
        Run(1f);
        Assert.All(seen.Skip(20), t => Assert.Equal("60", t));
    }
}
