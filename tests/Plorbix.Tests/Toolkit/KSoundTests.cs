/*
 * Checks how KSound hands out, reuses and removes its sound players, whose shared static list is
 * KSound.clips. Each test boots a fresh scene, plays sounds by name, and reads either that list or
 * host.audio.played, which records the names in the order they started. Frames are run between
 * steps where a destroyed object has to leave the list or a sound has to finish.
 */
namespace Plorbix.Tests.Toolkit;

public class KSoundTests
{
    /// <summary>
    /// Ids come in list order, not sorted, so the tests also see where a new player was added.
    /// </summary>
    static int[] Ids() => KSound.clips.Select(c => c.id).ToArray();

    [Fact]
    public void A_unique_sound_restarts_its_one_player_and_a_plain_one_overlaps_itself()
    {
        using var host = SceneFixture.Boot();
        var first = KSound.Play("merge", false, true, true);
        host.Frame();
        var again = KSound.Play("merge", false, true, true);
        Assert.Same(first, again);
        Assert.Equal(new[] { "merge", "merge" }, host.audio.played);

        // With the third argument false, a player still sounding is left alone and a second one is
        // made. Once both have finished, the next coin reuses the first player, so the list stays
        // at three.
        var a = KSound.Play("coin", false, false, true)!;
        var b = KSound.Play("coin", false, false, true)!;
        Assert.NotSame(a, b);
        Assert.Equal(new[] { 0, 1, 2 }, Ids());
        Assert.True(KSound.IsPlaying("coin"));

        host.Step(0.6f); // both coins have rung out
        Assert.False(KSound.IsPlaying("coin"));
        Assert.Same(a, KSound.Play("coin", false, false, true));
        Assert.Equal(3, KSound.clips.Count);
        Assert.Equal(new[] { "merge", "coin", "coin", "coin" }, host.audio.played.Skip(1));
    }

    [Fact]
    public void Ids_fill_the_first_gap_after_a_player_is_removed()
    {
        using var host = SceneFixture.Boot();
        foreach (var n in new[] { "take", "merge", "coin" }) KSound.Play(n);
        Assert.Equal(new[] { 0, 1, 2 }, Ids());

        // Removing the middle player frees id 1. The next player takes that id but goes to the end
        // of the list, which gives 0, 2, 1.
        GameObject.Destroy(KSound.FindKAudioSource("merge")!.obj);
        host.Frame();
        Assert.Equal(new[] { 0, 2 }, Ids());
        KSound.Play("combo");
        Assert.Equal(new[] { 0, 2, 1 }, Ids());
        Assert.Equal(1, KSound.FindKAudioSource("combo")!.obj.GetComponent<KSound>()!.ID);

        // With 1..count all in use the id is 0 again.
        GameObject.Destroy(KSound.FindKAudioSource("take")!.obj);
        host.Frame();
        KSound.Play("click");
        Assert.Equal(new[] { 2, 1, 0 }, Ids());
    }

    [Fact]
    public void The_sound_switch_mutes_every_player_including_later_ones()
    {
        using var host = SceneFixture.Boot();
        KSound.Play("take");
        host.Frame();
        KPreferences.soundEnabled.Value = false;
        var later = KSound.Play("merge")!;
        Assert.True(later.source.mute); // muted from its very first play, not a frame later
        host.Frame();
        Assert.All(KSound.clips, c => Assert.True(c.source.mute));

        KPreferences.musicEnabled.Value = false; // nothing the game plays is music
        KPreferences.soundEnabled.Value = true;
        // No frame is run after the switch is turned back on, so the players must be unmuted
        // within the assignment itself.
        Assert.All(KSound.clips, c => Assert.False(c.source.mute));
    }

    [Fact]
    public void Stop_pause_and_fade_reach_only_what_they_name()
    {
        using var host = SceneFixture.Boot();
        KSound.Click();
        KSound.Play("result");
        KSound.Play("combo");
        // Stopping all sounds spares the click, so a tap is still heard when the rest is cut off.
        KSound.StopAllSounds();
        Assert.Equal((true, false, false), (KSound.IsPlaying("click"), KSound.IsPlaying("result"), KSound.IsPlaying("combo")));

        KSound.Play("result");
        KSound.Pause("result", false);
        Assert.False(KSound.IsPlaying("result"));

        // Fading a name that has no player must create neither a player nor a tween.
        KSound.VolumeFade("never_played", 1f, 1f, 0f);
        Assert.Null(KSound.FindKAudioSource("never_played"));
        Assert.Equal(0, Tweens.Count);

        // The volume falls from 1 to 0 over one second: about 0.5 after half of it, exactly 0
        // after 1.1 seconds.
        KSound.VolumeFade("result", 1f, 1f, 0f);
        host.Step(0.5f);
        Assert.Equal(0.5f, KSound.FindKAudioSource("result")!.source.volume, 1);
        host.Step(0.6f);
        Assert.Equal(0f, KSound.FindKAudioSource("result")!.source.volume);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Players_survive_scene_loads_and_go_only_through_DestroyAllSounds()
    {
        SceneManager.Register("KSoundOther", _ => Kit.Canvas());
        using var host = SceneFixture.Boot();
        KSound.Click();                       // the tap that starts a scene change...
        // The destroy flag decides the outcome below: merge, played with false, outlives
        // DestroyAllSounds, while click is removed. Both survive the scene load.
        KSound.Play("merge", false, true, destroy: false);
        SceneManager.LoadScene("KSoundOther"); // ...in the same frame
        host.Frame();
        host.Frame();
        Assert.Equal("KSoundOther", SceneManager.ActiveSceneName);
        Assert.All(KSound.clips, c => Assert.True(c.obj.IsAlive()));
        Assert.True(KSound.IsPlaying("click"));

        KSound.DestroyAllSounds();
        host.Frame();
        Assert.Equal(new[] { "merge" }, KSound.clips.Select(c => c.clipName));
        Assert.Null(host.Find("click"));
    }

    [Fact]
    public void A_missing_clip_is_reported_once_and_plays_nothing()
    {
        using var host = SceneFixture.Boot();
        // An entry is returned even though its clip is missing, so a caller does not get null
        // here. The second call finds the name already reported and adds no error.
        var e = KSound.Play("no_such_sound");
        KSound.Play("no_such_sound");
        host.Frame();
        Assert.NotNull(e);
        Assert.Empty(host.audio.played);
        Assert.False(KSound.IsPlaying("no_such_sound"));
        Assert.Equal(new[] { "Звука <b>no_such_sound</b> не существует" }, host.Errors);
    }

    [Theory]
    [InlineData("take"), InlineData("merge"), InlineData("new_line"), InlineData("coin"), InlineData("combo"), InlineData("continue")]
    [InlineData("result"), InlineData("popupOpen"), InlineData("popupClose"), InlineData("click"), InlineData("back")]
    public void Every_sound_the_game_plays_has_a_clip(string name)
    {
        using var host = SceneFixture.Boot();
        // A misspelt or absent sound would otherwise surface at run time as a logged error and
        // silence. The length bounds, 0.03 to 2 seconds, catch clips that are practically empty or
        // far too long.
        var clip = AudioOut.Load(KSound.RESOURCES_SOUND_PATH + "/" + name);
        Assert.NotNull(clip);
        Assert.InRange(clip!.length, 0.03f, 2f);
    }
}
