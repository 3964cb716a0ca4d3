using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>The settings panel's binding of the "sound" and "sleep" toggles and the "speed" slider to the preferences, while shown.</summary>
public sealed class ChooseScreen : Component
{
    protected override void OnEnable()
    {
        Bind("sound", KPreferences.soundEnabled);
        Bind("sleep", KPreferences.sleepEnabled);
        if (NamedControls.Find<KSlider>("speed") is { } speed)
        {
            speed.sliderValue.Value = KPreferences.speedMain.Value;
            // The slider reports its control's value each frame, so the control moves too.
            speed.slider?.SetValueWithoutNotify(KPreferences.speedMain.Value);
            speed.sliderValue.BindToEnabled(this, static (v, _) => KPreferences.speedMain.Value = v);
        }
    }

    void Bind(string name, ReactiveProperty<bool> pref)
    {
        if (NamedControls.Find<KToogle>(name) is not { } toggle) return;
        toggle.isOn.Value = pref.Value;
        toggle.isOn.Subscribe(pref, static (v, p) => p.Value = v).AddToEnabled(this);
    }
}
