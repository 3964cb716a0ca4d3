using R3;

namespace Plorbix.Engine;

public static class ReactiveExt
{
    /// <summary>
    /// Calls <paramref name="onNext"/> with each value and the owner, until the owner is destroyed. A
    /// reactive property hands its current value at once. Static lambdas keep the call allocation-free.
    /// </summary>
    public static IDisposable BindTo<T, TOwner>(this Observable<T> source, TOwner owner, Action<T, TOwner> onNext) where TOwner : Component =>
        source.Subscribe(owner, onNext).AddTo(owner);

    /// <summary>As <see cref="BindTo"/>, until the owner is disabled.</summary>
    public static IDisposable BindToEnabled<T, TOwner>(this Observable<T> source, TOwner owner, Action<T, TOwner> onNext) where TOwner : Component =>
        source.Subscribe(owner, onNext).AddToEnabled(owner);

    /// <summary>Ties a subscription to a component's lifetime.</summary>
    public static T AddTo<T>(this T d, Component owner) where T : IDisposable
    {
        if (owner.IsDestroyed) { d.Dispose(); return d; }
        owner.Lifetime.Add(d);
        return d;
    }

    /// <summary>Ties a subscription to a component's enabled period.</summary>
    public static T AddToEnabled<T>(this T d, Component owner) where T : IDisposable
    {
        if (owner.IsDestroyed || !owner.isActiveAndEnabled) { d.Dispose(); return d; }
        owner.EnabledBag.Add(d);
        return d;
    }
}
