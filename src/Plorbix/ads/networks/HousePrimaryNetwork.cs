namespace Plorbix.Ads.Networks;

/// <summary>
/// The primary house network. Loads complete after a wait on the start-up clock; then the network's own
/// thread raises the advert's events, as a phone network does. By default the frame waits for that thread
/// to have raised them, so runs with --fixed-dt stay the same from one run to the next; with
/// <see cref="waitForHandlers"/> off the thread runs free.
/// </summary>
public sealed class HousePrimaryNetwork : IPrimaryAdNetwork, IDisposable
{
    internal readonly HouseAdsBehaviour behaviour;
    readonly DueList due = new();
    readonly List<Action> raising = new();
    // What the network's thread is to run, under its own lock: the frame adds, the thread takes.
    readonly Queue<Action> queue = new();
    bool closed;
    // Started with the first event: starting a thread waits for it to run, and the network is made in
    // the first frame, which then came later.
    Thread? thread;
    readonly Action pump;
    public bool waitForHandlers = true;
    readonly ManualResetEventSlim batchDone = new();

    public HousePrimaryNetwork(HouseAdsBehaviour behaviour)
    {
        this.behaviour = behaviour;
        pump = Pump;
        EngineLoop.FrameBegin += pump;
    }

    void Run()
    {
        while (Take() is { } a)
        {
            try { a(); }
            catch (Exception e) { Log.Error("House advert event failed: " + e); }
        }
    }

    /// <summary>The next action, waiting for one; null once the network is closed and nothing is left.</summary>
    Action? Take()
    {
        lock (queue)
        {
            while (queue.Count == 0 && !closed) Monitor.Wait(queue);
            return queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    void Post(Action a)
    {
        lock (queue)
        {
            queue.Enqueue(a);
            Monitor.Pulse(queue);
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "house-ads" };
                thread.Start();
            }
        }
    }

    /// <summary>Runs <paramref name="onMain"/> on the main thread once <paramref name="seconds"/> have passed (from any thread).</summary>
    internal void After(double seconds, Action onMain) => due.At(seconds, onMain);

    /// <summary>From a due action: raise this event on the network's thread once the due actions of the frame have run.</summary>
    internal void Raise(Action onThread) => raising.Add(onThread);

    void Pump()
    {
        due.RunDue();
        if (raising.Count > 0) RaiseOnThread();
    }

    // Apart from Pump, whose every frame must allocate nothing: the closures here are made only when there are events.
    void RaiseOnThread()
    {
        var batch = raising.ToArray();
        raising.Clear();
        if (!waitForHandlers)
        {
            Post(() => { foreach (var a in batch) a(); });
            return;
        }
        // One event for the network's life: disposing one per batch could race the thread's Set.
        batchDone.Reset();
        Post(() =>
        {
            try { foreach (var a in batch) a(); }
            finally { batchDone.Set(); }
        });
        batchDone.Wait();
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);
    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this);

    public void Dispose()
    {
        EngineLoop.FrameBegin -= pump;
        due.Clear();
        lock (queue)
        {
            closed = true;
            Monitor.Pulse(queue);
        }
    }
}
