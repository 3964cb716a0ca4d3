using System.Collections;
using R3;

namespace Plorbix.Platform;

/// <summary>Behaviour attached to a scene object, with the usual lifecycle and two disposable bags.</summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; } = null!;
    public RectTransform rect => gameObject.rect;
    public RectTransform transform => gameObject.rect;

    bool enabled = true;
    internal bool awoken, started, enabledLive;
    internal int updateSlot = -1, tickSlot = -1;
    /// <summary>Which of Update and LateUpdate this component's class has, so the loop calls only those.</summary>
    internal readonly int ticks;

    protected Component() => ticks = Ticks.Of(GetType());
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
            if (gameObject.callbacksLive) Engine.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledLive;
    public string name => gameObject.name;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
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

/// <summary>Finds, once per class, whether it has its own Update or LateUpdate.</summary>
internal static class Ticks
{
    public const int Update = 1, LateUpdate = 2;
    static readonly Dictionary<Type, int> known = new();

    public static int Of(Type t)
    {
        lock (known)
        {
            if (known.TryGetValue(t, out var k)) return k;
            k = (Overrides(t, "Update") ? Update : 0) | (Overrides(t, "LateUpdate") ? LateUpdate : 0);
            known[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string name)
    {
        try
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            return m is null || m.DeclaringType != typeof(Component);
        }
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }
}
