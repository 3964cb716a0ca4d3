using System.Globalization;

namespace Plorbix.Toolkit;

/// <summary>Shows the frame rate on its label, updated four times a second, on real time (a frozen game still draws frames).</summary>
public sealed class Kfps : Component, IUpdatable
{
    public Text? fpsText;
    int frameCount;
    double dt, fps, updateRate = 4;

    protected override void OnEnable()
    {
        fpsText = GetComponent<Text>();
        frameCount = 0;
        dt = 0;
        fps = 0;
        updateRate = 4;
    }

    public void Update()
    {
        frameCount++;
        dt += Time.unscaledDeltaTime;
        if (dt > 1.0 / updateRate)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= 1.0 / updateRate;
            if (fpsText is not null) fpsText.text = Shown((int)Math.Round(fps));
        }
    }

    // The counter is redrawn four times a second for as long as it is shown: its few values are written once.
    static readonly string[] texts = new string[241];

    /// <summary>The "###" pattern: a whole number without leading zeros, 0 as the empty text.</summary>
    static string Shown(int v)
    {
        if (v < 0 || v >= texts.Length) return v.ToString("###", CultureInfo.InvariantCulture);
        return texts[v] ??= v.ToString("###", CultureInfo.InvariantCulture);
    }
}
