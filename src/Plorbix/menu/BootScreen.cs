using System.Numerics;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>Merges the middle block into the next number on each press of the button, with a click and a pop.</summary>
public sealed class BootScreen : Component
{
    public Image? tile;
    public Text? tileText;
    public ParticleEmitter? burst;
    public Button? button;
    public readonly List<RectTransform> decor = new();
    public int number = 2;

    IAudioPlayer? clickPlayer;

    /// <summary>A colour per number, round the colour wheel.</summary>
    public static Color BlockColor(int n)
    {
        int step = Math.Max(1, (int)Math.Log2(Math.Max(2, n)));
        return Color.HSVToRGB(0.58f + step * 0.083f, 0.62f, 0.93f);
    }

    protected override void Start()
    {
        clickPlayer = AudioOut.CreatePlayer();
        clickPlayer.clip = AudioOut.Load("sound/click");
        button?.onClick.BindTo(this, static (_, self) => self.Merge());

        // The corner blocks drift up and down, each at its own pace.
        for (int i = 0; i < decor.Count; i++)
        {
            var r = decor[i];
            var to = r.localPosition + new Vector3(0, 22 + 6 * (i % 3), 0);
            r.MoveLocal(to, 2.2f + 0.35f * i).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo);
        }
    }

    public void Merge()
    {
        clickPlayer?.Play();
        number = number >= 2048 ? 2 : number * 2;
        if (tileText is not null) tileText.text = number.ToString();
        if (tile is not null)
        {
            tile.ColorTo(BlockColor(number), 0.25f);
            tile.rect.localScale = new Vector3(0.8f, 0.8f, 1);
            tile.rect.ScaleTo(1f, 0.45f).Ease(Ease.OutBack);
        }
        if (burst is not null)
        {
            burst.startColorA = BlockColor(number);
            burst.startColorB = Theme.TextLight;
            burst.Play();
        }
    }

    protected override void OnDestroy()
    {
        clickPlayer?.Dispose();
        clickPlayer = null;
    }
}
