using System.Collections;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// What a full-window house advert does while it is up, on the cover's clock: the count to its close
/// button, the rewarded countdown, its animations, and the back key once it takes input.
/// </summary>
public sealed class HouseAdScreen : Component, IUpdatable
{
    public HouseAdWindow window = null!;
    public float closeDelay;
    public GameObject closeButton = null!, closeCount = null!;
    public Text closeCountText = null!;
    /// <summary>The rewarded video's countdown line; none on an interstitial.</summary>
    public Text? countdown;
    /// <summary>The window's tweens, started with it so they run on its clock.</summary>
    public readonly List<Func<Tween>> motions = new();
    /// <summary>A press held since before the advert appeared; its release belongs to the game.</summary>
    public bool pressFromBefore;

    public float elapsed { get; private set; }
    public bool closeShown { get; private set; }
    public bool takesInput => elapsed >= HouseAdWindow.InputDelay && !pressFromBefore;

    // Built once, so the countdown never makes a string while it runs.
    static readonly Caption[] RewardIn = Enumerable.Range(0, 6).Select(static i => new Caption($"Reward in {i} s", $"Награда через {i} с")).ToArray();
    static readonly Caption RewardEarned = ("Reward earned", "Награда получена");
    static readonly string[] Digits = Enumerable.Range(0, 10).Select(static i => i.ToString()).ToArray();

    protected override void Start()
    {
        foreach (var m in motions) m();
        StartCoroutine(CrtCloseCount());
        if (countdown is not null) StartCoroutine(CrtCountdown(countdown));
    }

    public void Update()
    {
        elapsed += Time.deltaTime;
        // After this frame's pointer: the release of a press from before has just gone by.
        if (pressFromBefore && !Input.PointerHeld) pressFromBefore = false;
        if (closeShown && takesInput && Input.TakeBack()) window.Close();
    }

    IEnumerator CrtCloseCount()
    {
        for (int left = (int)MathF.Ceiling(closeDelay); left > 0; left--)
        {
            closeCountText.text = Digits[left];
            yield return Wait.Seconds(Math.Min(1f, closeDelay - (left - 1)));
        }
        closeShown = true;
        closeButton.SetActive(true);
        closeCount.SetActive(false);
    }

    IEnumerator CrtCountdown(Text line)
    {
        for (int left = (int)HouseAdWindow.RewardedLength; left > 0; left--)
        {
            line.text = RewardIn[left].Shown;
            yield return Wait.Seconds(1);
        }
        line.text = RewardEarned.Shown;
        line.color = Theme.Accent;
    }
}
