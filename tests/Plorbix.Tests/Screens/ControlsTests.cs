/*
 * Tries the reusable controls (KButton, KButtonSwitch, KToogle and KSlider) apart from the game's
 * own screens. Each test hands Bench a function that builds the controls on an empty canvas and,
 * where stored state matters, one that writes preferences first. It then clicks or presses through
 * the host and compares the announced actions, the sounds played, the stored preferences and the
 * look of the control. Bench owns the host, so disposing it at the end of the test ends the scene
 * too.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>Named buttons, preference switches, toggles and sliders, on a small scene of their own.</summary>
public class ControlsTests
{
    const string Scene = "ControlsTest";

    sealed class Bench : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly List<(string actionName, int id)> clicks = new();
        public Bench(Action<GameObject> build, Action? prefs = null)
        {
            // The scene has to be registered before the host starts, since the start loads it by
            // this name.
            SceneManager.Register(Scene, _ => build(Kit.Canvas("Canvas", Theme.Background)));
            host = TestGame.Start(Scene, stored: prefs);
            // KButton.onClick is one stream shared by the buttons, so the list holds their clicks
            // in the order they were made, each with its action and id.
            KButton.onClick.Subscribe(clicks.Add);
        }
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Places the button y units from the canvas centre, so that several can stand apart. An empty
    /// sound leaves the default "click", and "-" means none.
    /// </summary>
    static Button NamedButton(GameObject canvas, string name, string action, int id = 0, string sound = "", float y = 0)
    {
        var b = Layout.At(Kit.Button(canvas, name, Caption.Same(name), new Vector2(300, 120), Theme.Accent), new Vector2(0, y));
        b.gameObject.AddComponent(new KButton { actionName = action, id = id, soundName = sound });
        return b;
    }

    [Fact]
    public void A_press_announces_its_action_and_plays_its_sound_unless_told_to_be_silent()
    {
        using var t = new Bench(c =>
        {
            NamedButton(c, "Plain", "restart", y: 300);
            NamedButton(c, "Silent", "menu", id: 4, sound: "-", y: 0);
            NamedButton(c, "Coin", "play", sound: "coin", y: -300);
            // A button made of a bare image listens to clicks on the image.
            var img = Kit.Panel(c, "Bare", new Vector2(200, 100), new Vector2(0, -600), Theme.Panel);
            img.gameObject.AddComponent(new KButton { actionName = "more" });
        });
        foreach (var name in new[] { "Plain", "Silent", "Coin", "Bare" }) t.host.Click(name);
        Assert.Equal(new[] { ("restart", 0), ("menu", 4), ("play", 0), ("more", 0) }, t.clicks);
        // Four clicks give three sounds: Silent adds none, while Plain and Bare, which name no
        // sound, fall back to "click".
        Assert.Equal(new[] { "click", "coin", "click" }, t.host.audio.played);

        // A hidden button announces nothing.
        t.host.Get("Plain").SetActive(false);
        t.host.Click(t.host.Get("Plain"));
        Assert.Equal(4, t.clicks.Count);
    }

    [Fact]
    public void Lookup_by_action_prefers_the_cached_id_caches_the_first_found_and_reports_a_missing_one()
    {
        using var t = new Bench(c =>
        {
            NamedButton(c, "First", "restart", id: 1, y: 200);
            NamedButton(c, "Second", "restart", id: 2, y: -200);
            var template = GameObject.Template("Template", c, () => new GameObject("x"));
            template.AddComponent(new KButton { actionName = "templated" });
        });
        // Not cached yet: the first with that action, whatever its id.
        Assert.Equal("First", KButton.GetButton("restart", 2)!.name);
        // The lookup above put First into the list although id 2 was asked for. Only after Second
        // is added by hand can the id decide between the two.
        Assert.Single(KButton.listObject);
        KButton.listObject.Add(t.host.Get("Second").GetComponent<KButton>()!);
        Assert.Equal("Second", KButton.GetButton("restart", 2)!.name);
        // Hidden buttons are found, templates are not.
        t.host.Get("First").SetActive(false);
        Assert.Equal("First", KButton.GetButton("restart", 1)!.name);
        Assert.Null(KButton.GetButton("templated", 0));
        // Assert.Single also shows that the lookups before this one logged no error. The two below
        // add their own messages, so those are searched for with Contains.
        Assert.Equal("Кнопки с действием <b>templated>/b> не существует", Assert.Single(t.host.Errors));
        Assert.Null(NamedControls.Find<KToogle>("nothing"));
        Assert.Null(NamedControls.Find<KSlider>("nothing"));
        Assert.Contains("Переключателя с именем <b>nothing>/b> не существует", t.host.Errors);
        Assert.Contains("Слайдера с именем <b>nothing>/b> не существует", t.host.Errors);
    }

    [Fact]
    public void Switches_flip_their_preference_and_show_it()
    {
        // Sound has no sprites and shows its state by colour: white for on, half grey for off. The
        // others pick a picture by the value of the preference, so in spriteList the "off" picture
        // comes first and the "on" picture second.
        using var t = new Bench(c =>
        {
            var sound = Layout.At(Kit.Button(c, "Sound", Caption.Same(""), new Vector2(200, 120), Color.white), new Vector2(0, 300));
            sound.gameObject.AddComponent(new KButtonSwitch { type = ButtonType.sound });
            var vibro = Layout.At(Kit.Button(c, "Vibro", Caption.Same(""), new Vector2(200, 120), Color.white), new Vector2(0, 0));
            vibro.gameObject.AddComponent(new KButtonSwitch { type = ButtonType.vibro, spriteList = { "vibro_off", "vibro_on" } });
            var skin = Layout.At(Kit.Button(c, "Skin", Caption.Same(""), new Vector2(200, 120), Color.white), new Vector2(0, -300));
            skin.gameObject.AddComponent(new KButtonSwitch { type = ButtonType.skin, spriteList = { "skin0", "skin1" } });
        }, prefs: () => KPreferences.colorSkin.Value = 5);
        var soundImage = t.host.Get("Sound").GetComponent<Image>()!;
        var vibroImage = t.host.Get("Vibro").GetComponent<Image>()!;
        var skinImage = t.host.Get("Skin").GetComponent<Image>()!;
        Assert.Equal(Color.white, soundImage.color);
        Assert.Equal("vibro_on", vibroImage.texture);
        Assert.Null(skinImage.texture); // set 5 has no picture

        t.host.Click("Sound");
        t.host.Click("Vibro");
        Assert.False(KPreferences.soundEnabled.Value);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), soundImage.color);
        Assert.Equal("vibro_off", vibroImage.texture);

        // The stored 5 lies past the two pictures, and the first click brings it to 0. From there
        // the value goes round within the list: 1, then 0 again.
        foreach (var expected in new[] { 0, 1, 0 })
        {
            t.host.Click("Skin");
            Assert.Equal(expected, KPreferences.colorSkin.Value);
            Assert.Equal("skin" + expected, skinImage.texture);
        }
        // A hidden switch no longer reacts to its preference.
        t.host.Get("Sound").SetActive(false);
        KPreferences.soundEnabled.Value = true;
        // The preference is on again, yet the image keeps the grey of "off", because it was hidden
        // when the value changed.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), soundImage.color);
    }

    [Fact]
    public void A_toggle_starts_from_its_stored_state_and_sounds_its_way_on_and_off()
    {
        using var t = new Bench(c =>
        {
            var root = Kit.Node(c, "SleepToggle", new Vector2(240, 100));
            var main = root.AddComponent(new Image { color = Theme.Panel, cornerRadius = 50 });
            // The knob is built at the "off" end, so reaching 60 later proves that the stored
            // state moved it.
            var knob = Kit.Panel(root, "Knob", new Vector2(90, 90), new Vector2(-60, 0), Color.white, 45, raycast: false);
            var on = Kit.Node(root, "OnText", new Vector2(100, 60)).AddComponent(new CanvasGroup());
            var off = Kit.Node(root, "OffText", new Vector2(100, 60)).AddComponent(new CanvasGroup());
            // nameToggle is both the name Find looks for and the preference key, so the 1 stored
            // under "sleep" turns the toggle on. moveXRange holds the knob's x for off and then
            // for on.
            root.AddComponent(new KToogle
            {
                nameToggle = "sleep", mainImage = main, pickerRect = knob.rect, moveXRange = new Vector2(-60, 60),
                textOnCanvasGroup = on, textOffCanvasGroup = off,
            });
        }, prefs: () => PrefsStore.SetInt("sleep", 1));
        var toggle = NamedControls.Find<KToogle>("sleep")!;
        Assert.True(toggle.isOn.Value);
        t.host.Step(0.4f);
        Assert.Equal(60f, toggle.pickerRect!.localPosition.X, 3);

        t.host.Click("SleepToggle");
        Assert.False(toggle.isOn.Value);
        Assert.Equal(0, PrefsStore.GetInt("sleep"));
        // 0.4 s is enough for the slide to finish; the knob is then back at -60 and the two
        // captions have changed places.
        t.host.Step(0.4f);
        Assert.Equal(-60f, toggle.pickerRect.localPosition.X, 3);
        Assert.Equal((0f, 1f), (toggle.textOnCanvasGroup!.alpha, toggle.textOffCanvasGroup!.alpha));
        t.host.Click("SleepToggle");
        // Switching off plays "back" and switching on plays "click". With just these two in the
        // list, restoring the stored state made no sound.
        Assert.Equal(new[] { "back", "click" }, t.host.audio.played);
    }

    [Fact]
    public void A_slider_restores_its_stored_value_and_stores_every_change()
    {
        using var t = new Bench(c =>
        {
            var g = Kit.Node(c, "SpeedSlider", new Vector2(600, 60));
            g.AddComponent(new Image { color = Theme.Panel });
            g.AddComponent(new Slider { minValue = 0.5f, maxValue = 2f });
            // As with the toggle, the name is also the preference key. The stored 1.5 lies inside
            // the range of 0.5 to 2, so it comes back unchanged.
            g.AddComponent(new KSlider { nameSlider = "speed" });
        }, prefs: () => PrefsStore.SetFloat("speed", 1.5f));
        var slider = NamedControls.Find<KSlider>("speed")!;
        Assert.Equal(1.5f, slider.sliderValue.Value);
        Assert.Equal(1.5f, slider.slider!.value);

        // The slider is 600 wide, so 300 to the right of its centre is its right end, and a press
        // there gives the maximum of 2.
        var right = t.host.Get("SpeedSlider").rect.WorldCenter + new Vector2(300, 0);
        t.host.Press(right);
        t.host.Release(right);
        t.host.Frame();
        Assert.Equal(2f, slider.sliderValue.Value);
        Assert.Equal(2f, PrefsStore.GetFloat("speed"));
        // Writing the value from outside does not move the control.
        slider.sliderValue.Value = 0.7f;
        t.host.Frame();
        Assert.Equal(2f, slider.slider.value);
    }
}
