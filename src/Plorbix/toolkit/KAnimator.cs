namespace Plorbix.Toolkit;

/// <summary>
/// Plays a sprite-by-sprite animation on an image, each frame shown for a random time in its range; after
/// <see cref="loopCount"/> passes (0: for ever) the image fades out and its object goes inactive.
/// </summary>
public sealed class KAnimator : Component, IUpdatable
{
    /// <summary>One frame: its sprite and the range of how long it is shown.</summary>
    public sealed class Frame
    {
        public Sprite sprite = null!;
        public float timeMin = 0.1f, timeMax = 0.1f;
    }

    const float FadeTime = 0.2f;

    /// <summary>Resize the image to each frame's sprite size.</summary>
    public bool isBadCutSize;
    public int loopCount;
    public Image? image;
    public List<Frame> frameList = new();
    public int currentFrame;
    public int currentLoopCount;
    /// <summary>Game time left on the current frame; below zero when no frame is timed.</summary>
    float frameLeft = -1;
    // Its own draws: a decoration must not shift the game's seeded sequence (the board, the adverts).
    readonly Random random = new(1);

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        currentFrame = 0;
        currentLoopCount = 0;
        if (image is not null) image.color = Color.white;
        PlayAnima();
    }

    protected override void OnDisable() => StopAnima();

    /// <summary>Shows the current frame and starts its timer.</summary>
    public void PlayAnima()
    {
        if (image is null || frameList.Count == 0) return;
        var frame = frameList[Math.Clamp(currentFrame, 0, frameList.Count - 1)];
        image.sprite = frame.sprite;
        // A sprite drawn from a file shows as that texture.
        if (frame.sprite?.name is { } file) image.texture = file;
        if (isBadCutSize && frame.sprite is not null) image.rect.size = frame.sprite.size;
        // The frame's timer is a countdown in the frame loop: a frame change allocates nothing.
        frameLeft = frame.timeMin + (float)random.NextDouble() * (frame.timeMax - frame.timeMin);
    }

    /// <summary>Stops where it is.</summary>
    public void StopAnima() => frameLeft = -1;

    public void Update()
    {
        if (frameLeft < 0) return;
        frameLeft -= Time.deltaTime;
        if (frameLeft > 0) return;
        frameLeft = -1;
        NextFrame();
    }

    void NextFrame()
    {
        currentFrame++;
        if (currentFrame >= frameList.Count)
        {
            currentFrame = 0;
            currentLoopCount++;
            if (loopCount != 0 && currentLoopCount >= loopCount)
            {
                image?.FadeTo(0f, FadeTime);
                // Not in the frame timers: it runs even if the animation is stopped now.
                var obj = gameObject;
                Tweens.Delay(FadeTime, () => obj.SetActive(false), realTime: false);
                return;
            }
        }
        PlayAnima();
    }
}
