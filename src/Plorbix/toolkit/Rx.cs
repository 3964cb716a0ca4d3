namespace Plorbix.Toolkit;

/// <summary>Timer streams on game time: they stand still while the time scale is 0.</summary>
public static class Rx
{
    /// <summary>One tick dueTime seconds after subscription, then completes.</summary>
    public static Observable<Unit> Timer(double dueTime) =>
        Observable.Timer(TimeSpan.FromSeconds(dueTime), ReactiveClock.GameTime);

    /// <summary>
    /// As <see cref="Timer(double)"/>, but ends without a tick as soon as the object carrying mb is
    /// deactivated or destroyed.
    /// </summary>
    public static Observable<Unit> Timer(double dueTime, Component mb) =>
        Observable.Create<Unit, (double due, Component mb)>((dueTime, mb), static (observer, s) =>
        {
            var mb = s.mb;
            if (!mb.IsAlive() || !mb.gameObject.activeInHierarchy || !mb.Enabled)
            {
                observer.OnCompleted();
                return Disposable.Empty;
            }
            var end = new EndOnDisable(observer);
            // The enabled bag is emptied when the object goes inactive or is destroyed.
            mb.EnabledBag.Add(end);
            var tick = Observable.Timer(TimeSpan.FromSeconds(s.due), ReactiveClock.GameTime)
                .Subscribe(observer, static (x, o) => o.OnNext(x), static (r, o) => o.OnCompleted(r));
            return Disposable.Create((mb, end, tick), static t =>
            {
                t.tick.Dispose();
                t.end.done = true;
                if (!t.mb.IsDestroyed) t.mb.EnabledBag.Remove(t.end);
            });
        });

    /// <summary>A tick every period seconds, the first one after one period, until disposed.</summary>
    public static Observable<Unit> Interval(double period) =>
        Observable.Interval(TimeSpan.FromSeconds(period), ReactiveClock.GameTime);

    sealed class EndOnDisable(Observer<Unit> observer) : IDisposable
    {
        internal bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            observer.OnCompleted();
        }
    }
}
