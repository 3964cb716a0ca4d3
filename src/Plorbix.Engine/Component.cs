using System.Collections;
using R3;

namespace Plorbix.Engine;

/// <summary>Behaviour attached to a scene object, with the usual lifecycle and two disposable bags.</summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; } = null!;
    public RectTransform rect => gameObject.rect;
    public RectTransform transform => gameObject.rect;

    /// <summary>
    /// Where this component's Start comes among those that start in the same frame: lower numbers first,
    /// equal ones in the order they were enabled. A builder sets it where one component's Start must see
    /// what another's has set up, instead of relying on the order its statements happen to make things in.
    /// </summary>
    public int startOrder;

    bool enabled = true;
    internal bool awoken, started, enabledLive;
    internal int updateSlot = -1, tickSlot = -1;
    // Looked up once, so the loop calls through them without a cast and skips the many that tick not at all.
    internal readonly IUpdatable? updatable;
    internal readonly ILateUpdatable? lateUpdatable;

    protected Component()
    {
        updatable = this as IUpdatable;
        lateUpdatable = this as ILateUpdatable;
    }
    CompositeDisposable? lifetime, enabledBag;

    /// <summary>Subscriptions that end when the component is destroyed.</summary>
    public CompositeDisposable Lifetime => lifetime ??= new CompositeDisposable();

    /// <summary>Subscriptions that end when the component is disabled.</summary>
    public CompositeDisposable EnabledBag => enabledBag ??= new CompositeDisposable();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            HitTree.Changed();
            if (gameObject.callbacksLive) EngineLoop.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledLive;
    public string name => gameObject.name;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void EndEnabledBag()
    {
        var b = enabledBag;
        enabledBag = null;
        b?.Dispose();
    }

    internal void EndLifetime()
    {
        EndEnabledBag();
        var b = lifetime;
        lifetime = null;
        b?.Dispose();
    }

    // ---- routines ----

    public Routine? StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);
    public void StopCoroutine(Routine? r) => r?.Stop();
    public void StopAllCoroutines() => Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}

/// <summary>A component that wants a call every frame, after the pointer and before the routines.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component that wants a call every frame, after the routines, timers and tweens have moved things.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>
/// A component that places its object's children and sizes the object from them (a column, a row). The
/// tree tells it when a child's size or active flag changes, or a child comes, goes or moves in the
/// order, so it lays out again then and never on a frame when nothing changed.
/// </summary>
public interface ILayoutContainer
{
    void ChildChanged();
}
