using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// Holds the game (time scale 0) behind the privacy-policy consent panel until the player accepts once.
/// The accept button shows only while the consent box is ticked.
/// </summary>
public sealed class PolicyAccept : Component
{
    public const string AcceptKey = "policy_accept";

    public RectTransform? path;
    public GameObject? policyTemplate;
    public Button? yesBtn;
    public Toggle? toggleAccept;
    public float timeScaleTemp;
    GameObject? panel;

    protected override void Start()
    {
        if (PrefsStore.HasKey(AcceptKey)) { GameObject.Destroy(this); return; }
        // Freezing the game with no panel to accept would hold it for good.
        if (policyTemplate is null) { Log.Error("Нет шаблона панели <b>policy</b>"); return; }
        path ??= rect;
        timeScaleTemp = Time.timeScale;
        Time.timeScale = 0f;

        panel = GameObject.Instantiate(policyTemplate, path.gameObject);
        panel.rect.localRotation = 0;
        panel.rect.localScale = Vector3.One;
        panel.rect.localPosition = Vector3.Zero;
        panel.SetActive(true);

        yesBtn = FirstActive<Button>(panel);
        toggleAccept = FirstActive<Toggle>(panel);
        yesBtn!.gameObject.SetActive(false);
        // Set before listening, so this first change shows nothing.
        toggleAccept!.isOn = false;
        toggleAccept.onValueChanged.BindTo(this, static (on, self) => self.yesBtn!.gameObject.SetActive(on));
        yesBtn.onClick.BindTo(this, static (_, self) => self.Accept());
    }

    void Accept()
    {
        PrefsStore.SetInt(AcceptKey, 1);
        Time.timeScale = timeScaleTemp;
        MessageBus.Publish(MsgBase.Create(this, KShareData.MSG_ACCEPT_LICENCE, 1));
        GameObject.Destroy(panel);
        GameObject.Destroy(this);
    }

    static readonly List<Component> scratch = new();

    static T? FirstActive<T>(GameObject root) where T : Component
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeInactive: false);
        T? hit = null;
        foreach (var c in scratch)
            if (c is T t && c.gameObject.activeInHierarchy) { hit = t; break; }
        scratch.Clear();
        return hit;
    }
}
