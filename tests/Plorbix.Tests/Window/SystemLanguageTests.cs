namespace Plorbix.Tests.Window;

/// <summary>The language the game picks from the system, which it asks itself (it runs without the runtime's culture data).</summary>
public class SystemLanguageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-lang-" + Guid.NewGuid().ToString("N"));

    public SystemLanguageTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "ru")]
    [InlineData("ru", null, null, "ru")]
    [InlineData("ru_UA.KOI8-U", null, null, "ru")]
    [InlineData("ru_RU.UTF-8@euro", null, null, "ru")]
    [InlineData("RU_ru", null, null, "ru")]
    [InlineData("rus", null, null, "ru")]
    [InlineData("sr_RS@latin", null, null, "sr")]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    // LC_ALL over LC_MESSAGES over LANG; the character-type setting says nothing of the language.
    [InlineData("en_US.UTF-8", "ru_RU.UTF-8", null, "ru")]
    [InlineData("ru_RU.UTF-8", "en_US.UTF-8", null, "en")]
    [InlineData("en_US.UTF-8", "en_US.UTF-8", "ru_RU.UTF-8", "ru")]
    [InlineData("ru_RU.UTF-8", null, "C", "iv")]
    // An empty setting is an unset one.
    [InlineData("ru_RU.UTF-8", "", "", "ru")]
    // No language named: what the runtime's culture called the invariant one.
    [InlineData("C", null, null, "iv")]
    [InlineData("C.UTF-8", null, null, "iv")]
    [InlineData("POSIX", null, null, "iv")]
    [InlineData(null, null, null, "iv")]
    public void A_Unix_system_names_its_language_in_the_locale_settings(string? lang, string? messages, string? all, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all, ["LC_CTYPE"] = "ru_RU.UTF-8" };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("zh-Hans-CN", "zh")]
    [InlineData("zh-Hans_CN", "zh")]
    [InlineData("en_RU@rg=ruzzzz", "en")]
    public void Windows_and_Mac_names_read_as_their_language(string name, string expected) =>
        Assert.Equal(expected, SystemLanguage.FromName(name));

    byte[] Shot(string name, IReadOnlyDictionary<string, string?> env, params string[] extra)
    {
        var data = Path.Combine(dir, name);
        var shot = Path.Combine(dir, name + ".png");
        Directory.CreateDirectory(data);
        var run = GameProcess.StartProgram(true, [.. GameProcess.Command, "--data-dir", data, "--frames", "60", "--fixed-dt", "0.016666", "--screenshot", shot, .. extra],
            env: new Dictionary<string, string?>(env) { ["LANGUAGE"] = null });
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return File.ReadAllBytes(shot);
    }

    /// <summary>The built game, started as a player starts it, greets them in their system's language: the same card as with --lang.</summary>
    [WindowFact]
    public void The_first_screen_is_in_the_system_language()
    {
        var unset = new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "C.UTF-8" };
        var russian = Shot("ru-asked", unset, "--lang", "ru");
        var english = Shot("en-asked", unset, "--lang", "en");
        Assert.NotEqual(russian, english);

        Assert.Equal(russian, Shot("ru-system", new Dictionary<string, string?>(unset) { ["LANG"] = "ru_RU.UTF-8" }));
        Assert.Equal(russian, Shot("ru-messages", new Dictionary<string, string?>(unset) { ["LANG"] = "en_US.UTF-8", ["LC_MESSAGES"] = "ru_RU.UTF-8" }));
        Assert.Equal(english, Shot("en-system", new Dictionary<string, string?>(unset) { ["LANG"] = "ru_RU.UTF-8", ["LC_ALL"] = "en_US.UTF-8" }));
    }
}
