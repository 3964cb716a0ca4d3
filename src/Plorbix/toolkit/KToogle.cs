namespace Plorbix.Toolkit;

/// <summary>An on/off switch with a sliding knob, found by name; its state is kept in the store under that name.</summary>
public sealed class KToogle : Component, IPointerDownHandler, INamedControl
{
    /// <summary>The toggle's name, its preference-store key and its tween id.</summary>
    public string nameToggle = "";
    public readonly ReactiveProperty<bool> isOn = new();
    /// <summary>The touch area.</summary>
    public Image? mainImage;
    /// <summary>The knob.</summary>
    public RectTransform? pickerRect;
    /// <summary>The knob's x: x when off, y when on.</summary>
    public Vector2 moveXRange;
    public float timeAnimation = 0.3f;
    public CanvasGroup? textOnCanvasGroup;
    public CanvasGroup? textOffCanvasGroup;

    protected override void Awake()
    {
        isOn.Value = PrefsStore.GetInt(nameToggle, isOn.Value ? 1 : 0) > 0;
    }

    protected override void OnEnable()
    {
        isOn.BindToEnabled(this, static (v, self) => self.ShowState(v, true));
    }

    protected override void OnDestroy() => isOn.Dispose();

    public void OnPointerDown(PointerEventData e)
    {
        if (!isActiveAndEnabled || mainImage is null) return;
        // Only presses on the touch area count, not on other parts of the control.
        if (!mainImage.rect.ContainsScreenPoint(e.position)) return;
        isOn.Value = !isOn.Value;
        if (isOn.Value) KSound.Click(); else KSound.ClickBack();
    }

    /// <summary>Shows and stores a state, animated over <see cref="timeAnimation"/> or at once.</summary>
    public void ShowState(bool on, bool isAnmimation)
    {
        PrefsStore.SetInt(nameToggle, on ? 1 : 0);
        float t = isAnmimation ? timeAnimation : 0f;
        if (pickerRect is not null)
        {
            var p = pickerRect.localPosition;
            pickerRect.MoveLocal(new Vector3(on ? moveXRange.Y : moveXRange.X, p.Y, p.Z), t).Id(nameToggle);
        }
        textOnCanvasGroup?.FadeTo(on ? 1f : 0f, t).Id(nameToggle);
        textOffCanvasGroup?.FadeTo(on ? 0f : 1f, t).Id(nameToggle);
    }

    public string LookupName => nameToggle;
    public static string MissingKind => "Переключателя с именем";
}
