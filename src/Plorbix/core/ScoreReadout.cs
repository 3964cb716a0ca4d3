/*
 * Shows the score by subscription and the next-row counter by polling: Start binds the score text
 * and sets the game running, then LateUpdate reads the steps or the timer and refreshes counter
 * and bar.
 */
namespace Plorbix;

/// <summary>
/// A compact score and next-row readout for the board until the full head-up display is in the scene.
/// Like the display, it starts play once the scene is up.
/// </summary>
public sealed class ScoreReadout : Component
{
    public Text scoreText = null!;
    public Text counterCaption = null!;
    public Text counterText = null!;
    public Image progressLine = null!;

    static readonly string[] small = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Outside the counter's working range, so the first LateUpdate writes the text.
    /// </summary>
    int shownCounter = int.MinValue;

    static string Num(int v) => v >= 0 && v < small.Length ? small[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void Start()
    {
        var gm = GameManager.Inst!;
        gm.progress.score.Subscribe(this, static (v, self) => self.scoreText.text = Num(v)).AddTo(this);
        counterCaption.text = KPreferences.gameModeStep.Value ? "MOVES LEFT" : "NEXT ROW IN";
        // ProgressManager's row countdown and play-time tally stand still until this is true.
        gm.isGameOn.Value = true;
    }

    protected internal override void LateUpdate()
    {
        var gm = GameManager.Inst;
        if (gm is null) return;
        var s = gm.settingBase;
        var p = gm.progress;
        int counter;
        float fill;
        if (KPreferences.gameModeStep.Value)
        {
            int n = s.countStepForNewRow;
            counter = n - p.stepCurrent.Value;
            // With 7 steps a row and 3 taken, the bar stands at 4/7; the cast avoids integer
            // division.
            fill = n > 0 ? counter / (float)n : 0;
        }
        else
        {
            // Rounded up, so 0.2 seconds left still shows 1.
            counter = (int)MathF.Ceiling(p.timerCurrent.Value);
            fill = s.timeAddRow > 0 ? p.timerCurrent.Value / s.timeAddRow : 0;
        }
        if (counter != shownCounter)
        {
            shownCounter = counter;
            counterText.text = Num(counter);
        }
        // A timer of 13 against a row time shortened to 10 gives 1.3, drawn as full.
        progressLine.fillAmount = Math.Clamp(fill, 0f, 1f);
    }
}
