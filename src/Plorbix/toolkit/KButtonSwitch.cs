using Plorbix.Progress;

namespace Plorbix.Toolkit;

/// <summary>Which preference a <see cref="KButtonSwitch"/> controls.</summary>
public enum ButtonType { sound = 0, vibro = 1, music = 2, skin = 3 }

/// <summary>A button bound to one preference: each press flips it, and its state shows as a picture or a tint.</summary>
public sealed class KButtonSwitch : Component
{
    public ButtonType type;
    /// <summary>State pictures (texture names): for on/off 0 is off and 1 is on; for the colour set, n is set n.</summary>
    public List<string> spriteList = new();
    /// <summary>Where the picture is shown; when none, the button's own image.</summary>
    public Image? iconImage;
    public Button? btn;
    /// <summary>The subscriptions of the current enabled period.</summary>
    public CompositeDisposable? dis;

    static readonly Color On = new(1, 1, 1, 1), Off = new(0.5f, 0.5f, 0.5f, 1);

    protected override void OnEnable()
    {
        dis = new CompositeDisposable();
        btn = GetComponent<Button>();
        if (btn is null) return;
        switch (type)
        {
            case ButtonType.sound: BindFlag(KPreferences.soundEnabled); break;
            case ButtonType.vibro: BindFlag(KPreferences.vibrationEnabled); break;
            case ButtonType.music: BindFlag(KPreferences.musicEnabled); break;
            case ButtonType.skin: BindSkin(); break;
        }
    }

    protected override void OnDisable()
    {
        dis?.Dispose();
        dis = null;
    }

    Image? ButtonImage => btn?.targetGraphic ?? GetComponent<Image>();
    Image? ShownImage => iconImage ?? ButtonImage;

    void BindFlag(ReactiveProperty<bool> pref)
    {
        btn!.onClick.Subscribe(pref, static (_, p) =>
        {
            p.Value = !p.Value;
            KSound.Click();
        }).AddTo(dis!);
        pref.Subscribe(this, static (on, self) => self.ShowFlag(on)).AddTo(dis!);
    }

    void ShowFlag(bool on)
    {
        // Without two pictures the button itself shows the state as a tint.
        if (spriteList.Count < 2)
        {
            if (ButtonImage is { } b) b.color = on ? On : Off;
        }
        else if (ShownImage is { } img) img.texture = spriteList[on ? 1 : 0];
    }

    void BindSkin()
    {
        btn!.onClick.Subscribe(static _ =>
        {
            int next = KPreferences.colorSkin.Value + 1;
            KPreferences.colorSkin.Value = next >= 2 ? 0 : next;
            KSound.Click();
        }).AddTo(dis!);
        KPreferences.colorSkin.Subscribe(this, static (v, self) =>
        {
            var img = self.ShownImage;
            if (img is not null && v >= 0 && v < self.spriteList.Count) img.texture = self.spriteList[v];
        }).AddTo(dis!);
    }
}
