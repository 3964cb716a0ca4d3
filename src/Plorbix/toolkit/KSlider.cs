namespace Plorbix.Toolkit;

/// <summary>A slider found by name; its value is kept in the store under that name.</summary>
public sealed class KSlider : Component, IUpdatable, INamedControl
{
    /// <summary>The slider's name and its preference-store key.</summary>
    public string nameSlider = "";
    /// <summary>The engine's slider; when not set, the one on the same object.</summary>
    public Slider? slider;
    public readonly ReactiveProperty<float> sliderValue = new();

    bool watching;
    float lastValue;

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        sliderValue.Value = PrefsStore.GetFloat(nameSlider, sliderValue.Value);
        if (slider is not null) slider.value = sliderValue.Value;
    }

    protected override void OnEnable() => watching = false;

    // The control is watched once per frame: its first value and every change are stored and published.
    public void Update()
    {
        if (slider is null) return;
        float v = slider.value;
        if (watching && v == lastValue) return;
        watching = true;
        lastValue = v;
        PrefsStore.SetFloat(nameSlider, v);
        sliderValue.Value = v;
    }

    protected override void OnDestroy() => sliderValue.Dispose();

    public string LookupName => nameSlider;
    public static string MissingKind => "Слайдера с именем";
}
