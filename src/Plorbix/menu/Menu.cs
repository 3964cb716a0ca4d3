using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Share;
using Plorbix.Toolkit;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Menu;

/// <summary>
/// The mode menu: game mode, start number, new game, continue and the tutorial. It owns its own copy of
/// the saved-game record and hands over to the game scene through the fade screen and <see cref="isTutorial"/>.
/// </summary>
public sealed class Menu : Component
{
    public const string RewardStartGame = "start_game_whith";

    public string dataName = ProgressManager.DataNameDefault;
    public DataSave ds = null!;
    public SettingsBase settingBase = SettingsBase.Asset;
    public GameObject? adsIconObj;
    public List<ButtonModeSet> modeBtns = new();
    public List<ButtonModeSet> startNumBtns = new();
    /// <summary>The maker's page of games; a setting, https.</summary>
    public string urlMoreGames = StoreLinks.MoreGames;
    public string urlPolicy = StoreLinks.PrivacyPolicy;
    public readonly ReactiveProperty<bool> isSettings = new(false);
    /// <summary>
    /// The screen the menu is shown on. "play", "more" and "policy" are also the title screen's actions,
    /// so the menu answers them only while its own screen is the one up; otherwise one click would both
    /// start a game from the title and open every link twice.
    /// </summary>
    public CanvasGroup? menuScreen;

    /// <summary>A tutorial game is due; read and cleared by the block manager when the game scene starts.</summary>
    public static bool isTutorial { get => Tutorial.isDue; set => Tutorial.isDue = value; }

    public static Menu? Inst => SceneInst<Menu>.Get();

    protected override void Start()
    {
        ds = LoadProgress();
        ViewStart();
        Rx();
    }

    /// <summary>
    /// The stored record, or a new one stored at once, which on a first launch marks the tutorial as due (a
    /// refused record's new one does not: that player knows the game). So does a record
    /// with nothing to continue while the consent is still unanswered (that player quit at the consent
    /// of their first launch and has never played), or while the first launch's lesson was left unfinished.
    /// </summary>
    public DataSave LoadProgress()
    {
        // A record that was there, refused or not, or a best standing beside it: this player has played before.
        bool playedBefore = PrefsStore.HasKey(dataName) || PrefsStore.HasKey(PrefsSerializer.BestKey(dataName))
            || PrefsStore.HasKey(PrefsSerializer.Best20Key(dataName));
        var record = ProgressManager.LoadRecord(dataName, () => DataSave.New(settingBase.timeAddRow, false, 0), out bool created);
        if (created && !playedBefore)
        {
            isTutorial = true;
            PrefsStore.SetInt(Tutorial.PendingKey, 1);
        }
        else if (!record.isContinueGame && (!PrefsStore.HasKey(PolicyAccept.AcceptKey) || PrefsStore.HasKey(Tutorial.PendingKey))) isTutorial = true;
        return record;
    }

    public void SaveProgress() => PrefsSerializer.Save(dataName, ds);

    /// <summary>Another game's record, found in the folder once this run took it over, replaces the menu's copy.</summary>
    public void Reload(DataSave record)
    {
        ds = record;
        KButton.GetButton(ButtonActions.Continue, 0)?.gameObject.SetActive(ds.isContinueGame);
    }

    void ViewStart()
    {
        if (isTutorial)
        {
            MessageBus.Receive().Where(static m => m.id == KShareData.MSG_ACCEPT_LICENCE).Take(1)
                .BindTo(this, static (_, self) =>
                {
                    // Covered at once: the tutorial follows the consent without a flash of the menu.
                    var fade = FadeScreen.Inst;
                    if (fade is not null) fade.canvasGroup.alpha = 1f;
                    self.StartGame(false);
                });
        }
        var cont = KButton.GetButton(ButtonActions.Continue, 0);
        cont?.gameObject.SetActive(ds.isContinueGame);
    }

    void Rx()
    {
        KButton.onClick.BindTo(this, static (c, self) => self.OnAction(c.actionName));
        KPreferences.gameModeStep.BindTo(this, static (_, self) => self.ShowChooseModes());
        KPreferences.startNumBlock.BindTo(this, static (_, self) => self.ShowChooseModes());
        KAdsReward.eventReward.BindTo(this, static (r, self) =>
        {
            if (!r.granted || r.nameReward != RewardStartGame) return;
            self.AbandonSaved();
            self.SaveProgress();
            FadeScreen.Inst?.Show(GameScene.Name, false);
        });
    }

    bool IsShown => menuScreen is null || (menuScreen.gameObject.activeInHierarchy && menuScreen.interactable);

    void OnAction(string action)
    {
        switch (action)
        {
            case ButtonActions.Play: if (IsShown) StartGame(false); break;
            case ButtonActions.Continue: StartGame(true); break;
            case ButtonActions.MoreGames: if (IsShown) LinkOpener.Open(urlMoreGames); break;
            case ButtonActions.Policy: if (IsShown) LinkOpener.Open(urlPolicy); break;
            case ButtonActions.Tutorial:
                KPreferences.startNumBlock.Value = 0;
                isTutorial = true;
                StartGame(false);
                break;
        }
    }

    public void BtnMode(int n)
    {
        KSound.Click();
        KPreferences.gameModeStep.Value = n == 1;
    }

    public void BtnStartNum(int n)
    {
        KSound.Click();
        KPreferences.startNumBlock.Value = n;
    }

    public void StartGame(bool isContinue)
    {
        if (!isContinue)
        {
            if (KPreferences.startNumBlock.Value > 0)
            {
                // The game starts when the offer is granted; the saved game stays until then.
                KAdsReward.Offer(RewardStartGame);
                return;
            }
            // The tutorial plays on a board of its own: the saved game stays for "continue".
            if (!isTutorial) AbandonSaved();
        }
        SaveProgress();
        FadeScreen.Inst?.Show(GameScene.Name, !isTutorial);
    }

    /// <summary>A new game replaces the saved one: that game goes into the history as abandoned.</summary>
    void AbandonSaved()
    {
        if (ds.isContinueGame) ProgressManager.RecordAbandoned(ds);
        ds.isContinueGame = false;
    }

    void ShowChooseModes()
    {
        bool step = KPreferences.gameModeStep.Value;
        int num = KPreferences.startNumBlock.Value;
        for (int i = 0; i < modeBtns.Count; i++)
            Mark(modeBtns[i], modeBtns[i].text, (i == 0 && !step) || (i == 1 && step));
        for (int i = 0; i < startNumBtns.Count; i++)
            Mark(startNumBtns[i], startNumBtns[i].textPro, i == num);
        adsIconObj?.SetActive(num > 0);
    }

    void Mark(ButtonModeSet b, Text? label, bool selected)
    {
        label?.ColorTo(selected ? settingBase.selectColor : settingBase.invertColor, 0.2f);
        b.trans.ScaleTo(selected ? 1.2f : 1f, 0.2f);
    }
}
