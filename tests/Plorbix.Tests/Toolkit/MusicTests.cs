namespace Plorbix.Tests.Toolkit;

/// <summary>The music loop: the one entry that follows the music switch, started once, seamless at its seam.</summary>
public class MusicTests
{
    [Fact]
    public void The_music_is_the_one_entry_the_music_switch_mutes_and_it_runs_on_across_scenes()
    {
        using var f = new Plorbix.Tests.StartMenu.StartFixture(() => Plorbix.Tests.StartMenu.StartFixture.Returning(continuable: true));
        f.Settle();
        var music = Assert.Single(KSound.clips, c => c.isMusic);
        Assert.Equal(KSound.MUSIC_CLIP_NAME, music.clipName);
        Assert.True(music.source.loop);
        Assert.True(music.source.isPlaying);
        Assert.Single(f.host.audio.played, KSound.MUSIC_CLIP_NAME);
        KSound.Click();
        f.host.Frame();

        KPreferences.musicEnabled.Value = false;
        Assert.True(music.source.mute);
        Assert.All(KSound.clips.Where(c => !c.isMusic), c => Assert.False(c.source.mute));
        KPreferences.musicEnabled.Value = true;
        KPreferences.soundEnabled.Value = false;
        Assert.False(music.source.mute);
        Assert.All(KSound.clips.Where(c => !c.isMusic), c => Assert.True(c.source.mute));

        // A game and the way back: the loop is not started over.
        f.ToMenu();
        f.host.Click("ContinueButton");
        f.host.StepUntilScene(GameScene.Name);
        Assert.Same(music, Assert.Single(KSound.clips, c => c.isMusic));
        Assert.Single(f.host.audio.played, KSound.MUSIC_CLIP_NAME);
    }

    [Fact]
    public void The_music_clip_runs_on_into_its_own_start_with_no_jump_and_no_fade()
    {
        var file = AudioOut.FileFor(KSound.RESOURCES_SOUND_PATH + "/" + KSound.MUSIC_CLIP_NAME);
        Assert.NotNull(file);
        var bytes = File.ReadAllBytes(file!);
        int data = 12;
        while (System.Text.Encoding.ASCII.GetString(bytes, data, 4) != "data") data += 8 + BitConverter.ToInt32(bytes, data + 4);
        int n = BitConverter.ToInt32(bytes, data + 4) / 2;
        var s = new short[n];
        Buffer.BlockCopy(bytes, data + 8, s, 0, n * 2);
        Assert.InRange(n / 44100.0, 8, 40); // a loop long enough not to nag

        var steps = new int[n - 1];
        for (int i = 0; i < n - 1; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        int typical = steps[(int)(steps.Length * 0.99)];
        Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0, typical);
        // No fade at either end: the level just before the seam is that just after it.
        double Rms(int from, int count) => Math.Sqrt(Enumerable.Range(from, count).Average(i => (double)s[i] * s[i]));
        double head = Rms(0, 2205), tail = Rms(n - 2205, 2205);
        Assert.InRange(head / tail, 0.7, 1.4);
        Assert.True(tail > 1000);
    }
}
