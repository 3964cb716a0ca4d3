namespace Plorbix.Toolkit;

/// <summary>
/// Holds a label's Russian text; the label's own text is the English one. On a Russian device the
/// Russian text goes in once, before anything starts, with "[enter]" as a line break.
/// </summary>
public sealed class LocalizeText : Component
{
    public string text_ru = "";
    bool applied;

    public LocalizeText() { }
    public LocalizeText(string ru) => text_ru = ru;

    protected override void Awake()
    {
        if (applied) return;
        applied = true;
        if (!LanguageController.IsRussian) return;
        var label = GetComponent<Text>();
        if (label is null) return;
        label.text = text_ru.Replace("[enter]", "\n");
    }
}

/// <summary>Builder shorthand: puts the Russian text on a label made in English.</summary>
public static class LocalizeTextExt
{
    public static Text Ru(this Text label, string ru)
    {
        label.gameObject.AddComponent(new LocalizeText(ru));
        return label;
    }
}
