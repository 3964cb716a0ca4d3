/*
 * Presses keys through the headless host and checks the pause, mute and help-card shortcuts by
 * their effect on game state, preferences and visible panels. Most tests run a game in
 * ScreensFixture; the help card's text is checked from StartFixture in English and Russian.
 * InterstitialAsks separates the two ways to pause: the pause key asks for an advert, while
 * opening the card pauses without one. Toast is the shared helper for reading the message on
 * screen.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The desktop keys, pressed through the headless host.</summary>
public class KeysTests
{
    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Space)]
    public void The_pause_key_pauses_and_resumes_as_the_buttons_do(Key key)
    {
        using var f = new ScreensFixture();
        f.host.Key(key);
        Assert.True(f.gm.isPause.Value);
        Assert.True(f.Shown("PauseMain"));
        Assert.Equal(1, InterstitialAsks.Count);
        Assert.Equal(1, f.Sounds("click"));

        f.host.Key(key);
        Assert.False(f.gm.isPause.Value);
        // The pause flag drops at once, but the panel needs its closing time before it is hidden
        // and the game is on again.
        f.host.Step(0.6f);
        Assert.False(f.Shown("PauseMain"));
        Assert.True(f.gm.isGameOn.Value);
    }

    [Fact]
    public void The_pause_key_leaves_the_continue_offer_and_the_exit_dialog_alone()
    {
        using var f = new ScreensFixture();
        // Escape opens the exit dialog, so the P that follows meets an open dialog; the second
        // Escape closes it before the overflow brings up the continue offer.
        f.host.Key(Key.Escape);
        f.host.Key(Key.P);
        Assert.False(f.gm.isPause.Value);
        f.host.Key(Key.Escape);

        f.Overflow();
        f.host.Key(Key.P);
        Assert.False(f.gm.isPause.Value);
        Assert.True(f.gm.isContinue.Value);
    }

    [Fact]
    public void M_mutes_everything_and_unmutes_what_was_on_saying_which_on_the_toast()
    {
        // Music starts off while sound is on, so the unmute has one switch to restore and one it
        // must leave alone.
        using var f = new ScreensFixture(prefs: () => PrefsStore.SetInt("MusicEnabled", 0));
        Assert.True(KPreferences.soundEnabled.Value);
        f.host.Key(Key.M);
        Assert.False(KPreferences.soundEnabled.Value);
        Assert.False(KPreferences.musicEnabled.Value);
        Assert.Equal("Sound off", Toast(f.host));

        f.host.Step(2f);
        f.host.Key(Key.M);
        Assert.True(KPreferences.soundEnabled.Value);
        Assert.False(KPreferences.musicEnabled.Value); // it was off before the mute
        Assert.Equal("Sound on", Toast(f.host));
        // A new store opened on the same path reads what was written to disk, and the default of
        // -1 makes a missing key fail.
        Assert.Equal(1, new JsonPrefsStore(f.host.PrefsPath).GetInt("SoundEnabled", -1));
    }

    internal static string Toast(HeadlessHost host)
    {
        // The object must be active as well, since text alone could be left over from an earlier
        // toast.
        var t = host.Get("ToastText");
        Assert.True(t.activeInHierarchy);
        return t.GetComponent<Text>()!.text;
    }

    [Theory]
    [InlineData(Key.F1, "en")]
    [InlineData(Key.H, "ru")]
    public void F1_and_H_show_the_keys_in_both_scenes_and_close_it_again(Key key, string lang)
    {
        using var s = new Plorbix.Tests.StartMenu.StartFixture(() => Plorbix.Tests.StartMenu.StartFixture.Returning(), lang: lang);
        s.Settle();
        s.host.Key(key);
        Assert.True(s.Shown(KeysPanel.PanelName));
        var texts = new List<Text>();
        s.Get(KeysPanel.PanelName).GetComponentsInChildren(texts);
        var lines = texts.Select(t => t.text).ToArray();
        // Each row must show both its key names and its description in the chosen language; for
        // Russian the key names go through KeysRu first.
        foreach (var (keys, en, ru) in KeysPanel.Rows)
        {
            Assert.Contains(lang == "ru" ? KeysPanel.KeysRu(keys) : keys, lines);
            Assert.Contains(lang == "ru" ? ru : en, lines);
        }
        // A click anywhere closes it, and so does the key.
        s.host.Click(KeysPanel.PanelName);
        Assert.False(s.Shown(KeysPanel.PanelName));
        s.host.Key(key);
        Assert.True(s.Shown(KeysPanel.PanelName));
        s.host.Key(key);
        Assert.False(s.Shown(KeysPanel.PanelName));
    }

    [Fact]
    public void The_keys_card_over_a_game_pauses_it_without_an_advert()
    {
        using var f = new ScreensFixture();
        f.host.Key(Key.F1);
        Assert.True(f.Shown(KeysPanel.PanelName));
        Assert.True(f.gm.isPause.Value);
        Assert.Equal(0, InterstitialAsks.Count);
        f.host.Key(Key.F1);
        Assert.False(f.Shown(KeysPanel.PanelName));
        Assert.True(f.gm.isPause.Value); // resumed by the player, as any pause

        // Resuming by key with the card up takes the card away too.
        f.host.Key(Key.F1);
        // The game is still paused from the first card, so P resumes here instead of pausing, and
        // closes the card on the way.
        f.host.Key(Key.P);
        Assert.False(f.gm.isPause.Value);
        Assert.False(f.Shown(KeysPanel.PanelName));
    }
}
