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
            var c = Ui.Canvas();
            var label = Ui.Label(c, "label", "Best score", 40, Color.white).Ru(ru);
            label.gameObject.AddComponent(new StartProbe(() => seenAtStart = label.text));
        });
        using var host = new HeadlessHost(lang: lang);
        host.Boot("LocalizeFixture");
        Assert.Equal(expected, host.Get("label").GetComponent<Text>()!.text);
        Assert.Equal(expected, seenAtStart);
    }

    sealed class StartProbe(Action onStart) : Component
    {
        protected internal override void Start() => onStart();
    }
}
