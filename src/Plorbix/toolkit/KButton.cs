namespace Plorbix.Toolkit;

/// <summary>
/// A button known by its action name. Screens never hold their buttons: every press is announced on
/// the one process-wide click stream and each screen reacts to the names it knows.
/// </summary>
public sealed class KButton : Component, IPointerClickHandler, INamedControl
{
    /// <summary>Buttons already found by <see cref="GetButton"/>; may hold buttons of earlier scenes.</summary>
    public static readonly List<KButton> listObject = new();

    /// <summary>The click stream: (action name, id) of every press of every enabled button.</summary>
    public static Subject<(string actionName, int id)> onClick { get; private set; } = new();

    static KButton() => ProcessState.Register(() =>
    {
        listObject.Clear();
        // A fresh stream per run, so no subscriber of an earlier run hears this one.
        onClick = new Subject<(string actionName, int id)>();
    });

    public string actionName = "";
    /// <summary>"-" plays nothing, the empty text plays the tap sound, anything else that sound.</summary>
    public string soundName = "";
    public int id;
    /// <summary>When set, presses are taken from pointer clicks on this image.</summary>
    public Image? image;
    /// <summary>Otherwise presses are taken from this button's click event.</summary>
    public Button? btn;

    bool listenImage;

    protected override void OnEnable()
    {
        if (btn is null)
        {
            btn = GetComponent<Button>();
            if (btn is null) image = GetComponent<Image>();
        }
        listenImage = image is not null;
        if (!listenImage && btn is not null)
            btn.onClick.BindToEnabled(this, static (_, self) => self.Press());
    }

    protected override void OnDisable() => listenImage = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (listenImage && isActiveAndEnabled) Press();
    }

    void Press()
    {
        if (soundName != "-") KSound.Play(soundName.Length == 0 ? KSound.TAP_CLIP_NAME : soundName, false, true, true);
        onClick.OnNext((actionName, id));
    }

    public string LookupName => actionName;
    public static string MissingKind => "Кнопки с действием";

    /// <summary>The button announcing <paramref name="actionName"/>: a cached one with the same id first, else the first in the loaded scenes.</summary>
    public static KButton? GetButton(string actionName, int id)
    {
        foreach (var b in listObject)
            if (b.IsAlive() && b.actionName == actionName && b.id == id) return b;
        var hit = NamedControls.Find<KButton>(actionName);
        if (hit is not null) listObject.Add(hit);
        return hit;
    }
}
