namespace Plorbix.Toolkit;

/// <summary>
/// A caption in both languages. The kit's factories take one, so a label is never made without its
/// Russian text; write it as a pair: <c>("Play", "ИГРАТЬ")</c>.
/// </summary>
public readonly record struct Caption(string en, string ru)
{
    public static implicit operator Caption((string en, string ru) pair) => new(pair.en, pair.ru);

    /// <summary>The text in the language the game speaks now, for a text written as the game runs.</summary>
    public string Shown => LanguageController.IsRussian ? ru : en;

    /// <summary>A name that reads the same in both languages.</summary>
    public static Caption Same(string name) => new(name, name);
}
