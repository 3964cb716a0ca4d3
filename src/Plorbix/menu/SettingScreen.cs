using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>A settings panel that follows the mode menu's <see cref="Menu.isSettings"/>.</summary>
public sealed class SettingScreen : Component
{
    public GameObject mainObj = null!;
    /// <summary>When set, the panel's card slides in and out with its sounds; the panel goes once the card is away.</summary>
    public KPad? pad;

    protected override void Start()
    {
        pad?.EnableInScene();
        Menu.Inst?.isSettings.BindTo(this, static (open, self) =>
        {
            if (open)
            {
                self.mainObj.SetActive(true);
                if (self.pad is { } p && !p.isOpen.Value) p.BtnShow(1);
            }
            else if (self.mainObj.ActiveSelf)
            {
                if (self.pad is { } p && p.isShow.Value) p.BtnHide(1);
                else self.mainObj.SetActive(false);
            }
        });
        pad?.isShow.BindTo(this, static (shown, self) =>
        {
            if (!shown && self.mainObj.ActiveSelf && Menu.Inst?.isSettings.Value != true) self.mainObj.SetActive(false);
        });
    }

    public void BtnOpen()
    {
        KSound.Click();
        if (Menu.Inst is { } m) m.isSettings.Value = true;
    }

    public void BtnClose()
    {
        KSound.Click();
        if (Menu.Inst is { } m) m.isSettings.Value = false;
    }
}
