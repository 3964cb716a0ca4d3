namespace Plorbix.Tests.StartMenu;

public class LocalisationTests
{
    [Theory]
    [InlineData("ru", "ads_failed", "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    [InlineData("en", "ads_failed", "Failed to load the video. Check internet connection")]
    [InlineData("de", "yes", "Yes")]
    [InlineData("uk", "iplay", "Beat my record!")]
    [InlineData("ru", "inapp", "в приложении")]
    [InlineData("ru", "app_name", "Plorbix")]
    [InlineData("en", "app_name", "Plorbix")]
    // Misses come back as they went in: the empty code, an unknown one, a near-miss in case.
    [InlineData("ru", "", "")]
    [InlineData("en", "no_such_code", "no_such_code")]
    [InlineData("ru", "Yes", "Yes")]
    public void GetString_follows_the_device_language_and_returns_misses_unchanged(string lang, string code, string expected)
    {
        using var host = new HeadlessHost(lang: lang);
        Assert.Equal(expected, LanguageController.GetString(code));
    }

    [Fact]
    public void GetString_reads_the_language_at_every_call()
    {
        using var host = new HeadlessHost(lang: "en");
        Assert.Equal("Error", LanguageController.GetString("error"));
        SystemLanguage.Force("ru");
        Assert.Equal("Ошибка", LanguageController.GetString("error"));
    }

    [Theory]
    [InlineData("ru", "Лучший[enter]счёт[enter]за игру", "Лучший\nсчёт\nза игру")]
    [InlineData("en", "Лучший[enter]счёт", "Best score")]
    [InlineData("de", "Лучший", "Best score")]
    public void LocalizeText_swaps_in_the_Russian_text_before_anything_starts(string lang, string ru, string expected)
    {
        string seenAtStart = "";
        SceneManager.Register("LocalizeFixture", s =>
        {
            var c = Kit.Canvas();
            var label = Kit.Text(c, "label", "Best score", 40, Color.white).Ru(ru);
            label.gameObject.AddComponent(new StartProbe(() => seenAtStart = label.text));
        });
        using var host = TestGame.Start("LocalizeFixture", lang: lang);
        Assert.Equal(expected, host.Get("label").GetComponent<Text>()!.text);
        Assert.Equal(expected, seenAtStart);
    }

    sealed class StartProbe(Action onStart) : Component
    {
        protected internal override void Start() => onStart();
    }
}

public class SceneLabelsTests
{
    // Names, not words: they read the same in both languages.
    // Names and key names (the keys bear Latin letters whatever the language) stay as they are, and so do
    // the titles of the maker's other games.
    static readonly string[] Names = new[] { "Plorbix", "Tarnwick", "Alt+Enter", "Enter", "WASD", "F11", "F12", "F1", "F3", "Esc", "P", "M", "H",
            // The gamepad's buttons as they are printed on it.
            "Shift+Tab", "Tab", "RB", "LB", "Start", "Back", "A", "B" }
        .Concat(KMyAdsBase.House().appSets.Select(a => a.enText.Replace("[n]", "\n")))
        // Longest first, so "M" never eats into "Moss Maze" before the title is taken out whole.
        .OrderByDescending(n => n.Length).ToArray();

    static bool InTemplate(GameObject g)
    {
        for (var p = g; p is not null; p = p.Parent) if (p.IsTemplate) return true;
        return false;
    }

    static bool Latin(string s) => Names.Aggregate(s.Replace("[enter]", ""), (x, n) => x.Replace(n, "")).Any(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');

    /// <summary>
    /// Every label under the given roots that shows English now and has no Russian to show. A hidden
    /// label takes its Russian text when it is first shown, so carrying it is what counts.
    /// </summary>
    static string[] EnglishLeft(IEnumerable<GameObject> roots)
    {
        var texts = new List<Text>();
        foreach (var r in roots) r.GetComponentsInChildren(texts);
        return texts.Where(t => !InTemplate(t.gameObject) && Latin(t.text))
            .Where(t => t.GetComponent<LocalizeText>() is not { } l || Latin(l.text_ru) || l.text_ru.Length == 0 || (t.gameObject.activeInHierarchy))
            .Select(t => $"{t.gameObject.name}: {t.text}").ToArray();
    }

    [Fact]
    public void On_a_Russian_device_no_label_of_the_start_scene_is_left_in_English()
    {
        using var f = new StartFixture(() => PrefsStore.SetInt("count_launch", 5), lang: "ru");
        KButton.onClick.OnNext(("info", 0));
        f.host.Frame();
        Assert.NotNull(f.host.Find("RateUs(Clone)"));
        Assert.NotNull(f.host.Find("Policy(Clone)"));
        Assert.NotNull(f.host.Find("Info"));
        Assert.Equal("ИГРАТЬ", f.Get("PlayButtonText").GetComponent<Text>()!.text);
        Assert.Empty(EnglishLeft(SceneManager.ActiveScene!.Roots));
    }

    [Fact]
    public void On_a_Russian_device_no_label_of_the_game_scene_is_left_in_English()
    {
        using var f = new StartFixture(lang: "ru", scene: GameScene.Name);
        f.host.Step(1f);
        Assert.Empty(EnglishLeft(SceneManager.ActiveScene!.Roots));
        f.host.Key(Key.Escape);
        Assert.Equal("Выйти из игры?", f.Get("ExitHeading").GetComponent<Text>()!.text);
    }
}
