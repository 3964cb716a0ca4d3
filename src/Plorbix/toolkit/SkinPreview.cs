using Plorbix.Palette;
using Plorbix.Progress;

namespace Plorbix.Toolkit;

/// <summary>
/// Shows on a colour-set switch which set is on: a small block inked as the board inks that number
/// (face, figure and halo), and the caption naming the set under the word "Colours".
/// </summary>
public sealed class SkinPreview : Component
{
    public Text? number;
    public Image? face;
    /// <summary>The switch's caption; it takes "Colours" and the set's name on two lines.</summary>
    public Text? caption;
    /// <summary>The block's hue, as the board gives the same number.</summary>
    public float hue;

    /// <summary>The sets' names in English and Russian, by set number.</summary>
    public static readonly (string en, string ru)[] SetNames = { ("light", "светлые"), ("dark", "тёмные") };
    public const string CaptionEn = "Colours", CaptionRu = "Цвета";

    protected override void OnEnable()
    {
        KPreferences.colorSkin.BindToEnabled(this, static (v, self) => self.Show(v));
    }

    // Again once every label has taken its language, so the caption keeps the set's name.
    protected override void Start() => Show(KPreferences.colorSkin.Value);

    void Show(int skin)
    {
        if (skin is < 0 or > 1) return;
        var faceColor = Color.HSVToRGB(hue, 0.9f, 1f);
        var figure = BlockColors.Figure(hue, skin);
        if (face is not null) face.color = faceColor;
        if (number is not null)
        {
            number.color = figure;
            number.outlineColor = NumberInk.Halo(faceColor, figure);
            number.outlineWidth = number.fontSize * NumberInk.HaloShare;
        }
        if (caption is not null)
        {
            var (en, ru) = SetNames[skin];
            caption.text = LanguageController.IsRussian ? CaptionRu + "\n" + ru : CaptionEn + "\n" + en;
        }
    }
}
