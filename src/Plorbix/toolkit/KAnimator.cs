namespace Plorbix;

/// <summary>
/// Plays a sprite-by-sprite animation on an image, each frame shown for a random time in its range; after
/// <see cref="loopCount"/> passes (0: for ever) the image fades out and its object goes inactive.
/// </summary>
public sealed class KAnimator : Component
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
    CompositeDisposable? dis;

    protected override void OnEnable()
    {
        dis = new CompositeDisposable();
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
        dis ??= new CompositeDisposable();
        var frame = frameList[Math.Clamp(currentFrame, 0, frameList.Count - 1)];
        image.sprite = frame.sprite;
        // A sprite drawn from a file shows as that texture.
        if (frame.sprite?.name is { } file) image.texture = file;
        if (isBadCutSize && frame.sprite is not null) image.rect.size = frame.sprite.size;
        float t = Rand.Range(frame.timeMin, frame.timeMax);
        Observable.Timer(TimeSpan.FromSeconds(t), ReactiveClock.GameTime)
            .Subscribe(this, static (_, self) => self.NextFrame()).AddTo(dis);
    }

    /// <summary>Stops where it is.</summary>
    public void StopAnima() => dis?.Clear();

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
