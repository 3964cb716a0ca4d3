namespace Plorbix;

/// <summary>A settings panel that follows the mode menu's <see cref="Menu.isSettings"/>.</summary>
public sealed class SettingScreen : Component
{
    public GameObject mainObj = null!;

    protected override void Start()
    {
        Menu.Inst?.isSettings.BindTo(this, static (open, self) =>
        {
            if (open) self.mainObj.SetActive(true);
            else if (self.mainObj.ActiveSelf) self.mainObj.SetActive(false);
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
