namespace Plorbix.Toolkit;

/// <summary>
/// A panel that slides between a hidden and a shown position, at once or animated, with open and close
/// sounds; <see cref="isOpen"/> and <see cref="isShow"/> report where it is.
/// </summary>
public sealed class KPad : Component
{
    /// <summary>The panel that moves; its object is active exactly while <see cref="isShow"/> is true.</summary>
    public RectTransform padRect = null!;
    /// <summary>The kind of showing of <c>BtnShow(-1)</c> and hiding of <c>BtnHide(-1)</c>: 0 at once, 1 animated.</summary>
    public int showType = 1, hideType = 1;
    public bool isShownAtStart;
    public float timeAnima = 0.3f;
    public Vector3 showV3, hideV3;
    /// <summary>Fully shown.</summary>
    public readonly ReactiveProperty<bool> isOpen = new();
    /// <summary>Visible: shown, or moving.</summary>
    public readonly ReactiveProperty<bool> isShow = new();
    public Tween? showTween, hideTween;
    IDisposable? binding;

    public void EnableInScene()
    {
        Bind();
        if (isShownAtStart) Show(0); else Hide(0);
    }

    public void BtnShow(int type)
    {
        Bind();
        KSound.Play("popupOpen", false, true, true);
        Show(type == -1 ? showType : type);
    }

    public void BtnHide(int type)
    {
        KSound.Play("popupClose", false, true, true);
        Hide(type == -1 ? hideType : type);
    }

    /// <summary>The panel's active state follows <see cref="isShow"/> until the pad's object is disabled.</summary>
    void Bind()
    {
        if (binding is not null && isActiveAndEnabled) return;
        binding?.Dispose();
        binding = isShow.Subscribe(this, static (v, self) => self.padRect.gameObject.SetActive(v));
        if (isActiveAndEnabled) binding.AddToEnabled(this);
    }

    protected override void OnDisable() => binding = null;

    void Show(int k)
    {
        switch (k)
        {
            case 0:
                StopMoving();
                isOpen.Value = true;
                isShow.Value = true;
                Place(showV3);
                break;
            case 1:
                if (isOpen.Value) { Hide(1); return; }
                isShow.Value = true;
                StopMoving();
                showTween = padRect.MoveLocal(At(showV3), timeAnima).OnComplete(() => isOpen.Value = true);
                break;
        }
    }

    void Hide(int k)
    {
        switch (k)
        {
            case 0:
                StopMoving();
                Place(hideV3);
                isOpen.Value = false;
                isShow.Value = false;
                break;
            case 1:
                StopMoving();
                hideTween = padRect.MoveLocal(At(hideV3), timeAnima).OnComplete(() =>
                {
                    isOpen.Value = false;
                    isShow.Value = false;
                });
                break;
        }
    }

    // Either way stops the other's animation, so a finished opening cannot mark a hidden pad open, nor a
    // finished closing hide a pad that was shown again.
    void StopMoving()
    {
        showTween?.Kill();
        hideTween?.Kill();
    }

    void Place(Vector3 v) => padRect.localPosition = At(v);

    // Only x and y of the two positions are used.
    Vector3 At(Vector3 v) => new(v.X, v.Y, padRect.localPosition.Z);
}
