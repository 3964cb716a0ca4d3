namespace Plorbix.Engine;

/// <summary>
/// The frame loop and the lifecycle of objects and components. Both backends call <see cref="Frame"/>;
/// rendering is a callback so the engine never knows how pixels are made.
/// </summary>
public static class EngineLoop
{
    static readonly List<Component?> live = new();
    // Only the components that are updatable or late-updatable: most (images, texts) are neither.
    static readonly List<Component?> ticking = new();
    static int tickHoles;
    static readonly List<Component> pendingStart = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<Component> scratch = new();
    static int holes;
    static int buildDepth;
    public static bool Quitting { get; private set; }
    public static bool Quit { get; private set; }
    /// <summary>Whether the window itself has the focus, as the backend last reported it.</summary>
    static bool windowFocused = true;
    /// <summary>Frames a quit still waits after it took a cover down, for what the cover's close sets off to arrive.</summary>
    static int quitHeld = -1;
    /// <summary>
    /// Frames a quit asked for under a cover waits once the cover is down: the close reaches the networks at
    /// the next frame's start and their result the game by that frame's end.
    /// </summary>
    public const int QuitHoldFrames = 2;
    /// <summary>The cover the pointer last met, so a press held as a new one comes up is ended once.</summary>
    static IWindowCover? coverSeen;

    /// <summary>
    /// Runs early in every frame, a covered one too, right after the app notifications: services that keep
    /// their own time (the advert networks) deliver what has come due.
    /// </summary>
    public static event Action? FrameBegin;

    static EngineLoop() => ProcessState.Register(Reset);

    static void Reset()
    {
        live.Clear(); ticking.Clear(); pendingStart.Clear(); destroyQueue.Clear(); holes = 0; tickHoles = 0; buildDepth = 0; copyDepth = 0;
        Quitting = Quit = false;
        windowFocused = true;
        quitHeld = -1;
        coverSeen = null;
        FrameBegin = null;
    }

    public static int LiveComponents => live.Count - holes;

    /// <summary>Runs one frame in the loop's fixed order.</summary>
    public static void Frame(float realDt, FrameInput input, Action? render = null)
    {
        EngineThread.Check();
        // Backend events were gathered into input. Time advances first; under a cover only the start-up clock does.
        bool covered = WindowCover.IsOpen;
        if (!covered) FrameHooks.Tap?.OnFrame(realDt, input);
        if (covered) Time.AdvanceCovered(realDt); else Time.Advance(realDt);
        Input.BeginFrame(input);

        // App notifications. The window losing the focus and a cover going up both take it from the app.
        // Static callbacks with the flag passed in: a captured flag would cost a closure every frame.
        if (input.focusChanged is bool wf) windowFocused = wf;
        bool focused = windowFocused && !WindowCover.IsOpen;
        if (focused != App.isFocused)
        {
            App.isFocused = focused;
            Broadcast(static (c, v) => c.OnApplicationFocus(v), focused);
        }
        if (input.pauseChanged is bool pz)
        {
            Broadcast(static (c, v) => c.OnApplicationPause(v), pz);
            if (pz) PrefsStore.Flush(retry: true);
        }
        bool quitting = input.closeRequested || App.quitRequested;
        if (!quitting && QuitSignal.Take() is { } signal)
        {
            Log.Info($"Quit signal {signal}: quitting as from the close button");
            quitting = true;
        }
        if (quitting && quitHeld < 0 && WindowCover.Current is { } cover)
        {
            cover.Dismiss();
            quitHeld = QuitHoldFrames;
        }
        if (quitHeld >= 0) quitting = quitHeld-- == 0;
        // After the notifications: what a service delivers on a return finds the app already back in focus.
        FrameBegin?.Invoke();

        if (WindowCover.Current is { } up)
        {
            // The scenes stand still: only the cover sees the pointer (it lies over everything), and only
            // its own subtree runs, on the cover's clock. A press the game was given before the cover came
            // up ends there, as a phone cancels a touch.
            if (!ReferenceEquals(coverSeen, up))
            {
                coverSeen = up;
                EventSystem.CancelPress();
            }
            EventSystem.Process(input.pointer);
            Focus.Process();
            var root = up.Root;
            Time.UseCoverClock();
            try { RunTree(root, null); }
            finally { Time.UseGameClock(); }
            EndFrame(render, quitting, swap: false);
            return;
        }

        coverSeen = null;
        EventSystem.Process(input.pointer);
        Focus.Process();
        // A cover put up during this frame's input waits for the next frame to start, on its own clock.
        RunTree(null, WindowCover.Current?.Root);
        EndFrame(render, quitting, swap: true);
    }

    /// <summary>
    /// Start, Update, routines, timers, tweens and LateUpdate, in that order: for the whole tree, or for
    /// <paramref name="only"/>'s subtree alone (a cover's); <paramref name="notYet"/>'s components wait to start.
    /// </summary>
    static void RunTree(GameObject? only, GameObject? notYet)
    {
        StartPending(only, notYet);
        int n = ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var c = ticking[i];
            if (c is null || !c.started || !c.enabledLive || c.updatable is not { } u) continue;
            if (only is not null && !IsUnder(c.gameObject, only)) continue;
            try { u.Update(); } catch (Exception e) { Log.Error($"{c}.Update failed: {e}"); }
        }

        Routines.Tick(false, only);
        // The reactive timers follow the game's clocks, which a cover holds still.
        if (only is null) ReactiveClock.Tick();
        Tweens.Tick(only);

        n = ticking.Count;
        for (int i = 0; i < n; i++)
        {
            var c = ticking[i];
            if (c is null || !c.started || !c.enabledLive || c.lateUpdatable is not { } l) continue;
            if (only is not null && !IsUnder(c.gameObject, only)) continue;
            try { l.LateUpdate(); } catch (Exception e) { Log.Error($"{c}.LateUpdate failed: {e}"); }
        }
    }

    static void StartPending(GameObject? only, GameObject? notYet)
    {
        if (pendingStart.Count == 0) return;
        scratch.Clear();
        int keep = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            bool now = (only is null || IsUnder(c.gameObject, only)) && (notYet is null || !IsUnder(c.gameObject, notYet));
            if (now) scratch.Add(c);
            else pendingStart[keep++] = c;
        }
        pendingStart.RemoveRange(keep, pendingStart.Count - keep);
        SortByStartOrder(scratch);
        foreach (var c in scratch)
        {
            if (c.started || !c.enabledLive || c.IsDestroyed) continue;
            c.started = true;
            Safe(c, static x => x.Start());
        }
        scratch.Clear();
    }

    /// <summary>Whether <paramref name="g"/> is <paramref name="root"/> or lies under it.</summary>
    internal static bool IsUnder(GameObject? g, GameObject root)
    {
        for (; g is not null; g = g.Parent)
            if (ReferenceEquals(g, root)) return true;
        return false;
    }

    static void EndFrame(Action? render, bool quitting, bool swap)
    {
        PrefsStore.Flush();
        render?.Invoke();
        if (swap) Routines.Tick(true);
        ProcessDestroys();
        Compact();

        if (quitting)
        {
            Quitting = true;
            Broadcast(static c => c.OnApplicationQuit());
            PrefsStore.Flush(retry: true);
            Quit = true;
            App.ClearQuit();
            return;
        }
        // A scene load asked for before a cover went up waits until it is down.
        if (swap) SceneManager.EndOfFrame();
    }

    /// <summary>A stable insertion sort by start order: most components keep 0 and stay where they are, without allocating.</summary>
    static void SortByStartOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].startOrder > c.startOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    static void Broadcast(Action<Component, bool> a, bool value)
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c is null || !c.enabledLive) continue;
            try { a(c, value); } catch (Exception e) { Log.Error($"{c} notification failed: {e}"); }
        }
    }

    static void Broadcast(Action<Component> a)
    {
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c is null || !c.enabledLive) continue;
            try { a(c); } catch (Exception e) { Log.Error($"{c} notification failed: {e}"); }
        }
    }

    static void Safe(Component c, Action<Component> a)
    {
        try { a(c); } catch (Exception e) { Log.Error($"{c} failed: {e}"); }
    }

    static void Compact()
    {
        if (holes > 0) { Squeeze(live, tick: false); holes = 0; }
        if (tickHoles > 0) { Squeeze(ticking, tick: true); tickHoles = 0; }
    }

    /// <summary>Closes the holes left by disabled components, keeping each one's slot in step.</summary>
    static void Squeeze(List<Component?> list, bool tick)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            if (tick) c.tickSlot = w; else c.updateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- building: callbacks wait until the whole tree exists ----

    /// <summary>True while a scene or a copy is being built; new objects wait for the whole tree.</summary>
    internal static bool Building => buildDepth > 0;

    internal static void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
    }

    /// <summary>True while a template or a copy is being built: its root stays out of every scene until placed.</summary>
    internal static bool BuildingCopy => copyDepth > 0;
    static int copyDepth;

    internal static GameObject BuildCopy(Func<GameObject> build)
    {
        copyDepth++;
        try { return Build(build); }
        finally { copyDepth--; }
    }

    internal static GameObject Build(Func<GameObject> build)
    {
        buildDepth++;
        GameObject g;
        try { g = build(); }
        finally { buildDepth--; }
        return g;
    }

    // ---- activation ----

    /// <summary>Brings the callbacks of this subtree in line with whether it is active in the hierarchy.</summary>
    internal static void RefreshActivation(GameObject root)
    {
        bool active = root.activeInHierarchy;
        if (active) Activate(root); else Deactivate(root);
    }

    static void Activate(GameObject g)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        if (!g.callbacksLive)
        {
            g.callbacksLive = true;
            // Components added during the callbacks are handled by AddComponent itself.
            for (int i = 0; i < g.components.Count; i++) ActivateComponent(g.components[i]);
        }
        for (int i = 0; i < g.children.Count; i++)
        {
            var ch = g.children[i];
            Activate(ch);
            // A child that destroyed itself as it woke has left the list: the next one is at its index now.
            if (i < g.children.Count && !ReferenceEquals(g.children[i], ch) || i >= g.children.Count) i--;
        }
    }

    static void Deactivate(GameObject g)
    {
        if (!g.callbacksLive) return;
        g.callbacksLive = false;
        for (int i = 0; i < g.components.Count; i++) DisableComponent(g.components[i]);
        for (int i = 0; i < g.children.Count; i++) Deactivate(g.children[i]);
    }

    internal static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.callbacksLive) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, static x => x.Awake());
            if (c.IsDestroyed || !c.gameObject.callbacksLive) return;
        }
        if (c.Enabled && !c.enabledLive) EnableComponent(c);
    }

    internal static void RefreshComponent(Component c)
    {
        if (c.Enabled) ActivateComponent(c);
        else DisableComponent(c);
    }

    static void EnableComponent(Component c)
    {
        c.enabledLive = true;
        c.updateSlot = live.Count;
        live.Add(c);
        if (c.updatable is not null || c.lateUpdatable is not null) { c.tickSlot = ticking.Count; ticking.Add(c); }
        if (!c.started) pendingStart.Add(c);
        Safe(c, static x => x.OnEnable());
    }

    static void DisableComponent(Component c)
    {
        // Routines stop when their object goes inactive, as well as when the component goes.
        if (!c.gameObject.callbacksLive || c.IsDestroyed) Routines.StopAll(c);
        if (!c.enabledLive) return;
        c.enabledLive = false;
        if (c.updateSlot >= 0 && c.updateSlot < live.Count && ReferenceEquals(live[c.updateSlot], c))
        {
            live[c.updateSlot] = null;
            holes++;
        }
        c.updateSlot = -1;
        if (c.tickSlot >= 0 && c.tickSlot < ticking.Count && ReferenceEquals(ticking[c.tickSlot], c))
        {
            ticking[c.tickSlot] = null;
            tickHoles++;
        }
        c.tickSlot = -1;
        Safe(c, static x => x.OnDisable());
        c.EndEnabledBag();
    }

    // ---- destruction, deferred to the end of the frame ----

    internal static void QueueDestroy(EngineObject o)
    {
        if (o.IsDestroyed || destroyQueue.Contains(o)) return;
        destroyQueue.Add(o);
    }

    static void ProcessDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o is GameObject g) DestroyNow(g);
            else if (o is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
    }

    internal static void DestroyNow(GameObject g)
    {
        if (g.IsDestroyed) return;
        Deactivate(g);
        MarkDestroyed(g);
        g.Detach();
    }

    static void MarkDestroyed(GameObject g)
    {
        g.IsDestroyed = true;
        foreach (var c in g.components) DestroyComponentState(c);
        foreach (var ch in g.children) MarkDestroyed(ch);
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        DestroyComponentState(c);
        c.gameObject.components.Remove(c);
        HitTree.Changed();
    }

    static void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.awoken) Safe(c, static x => x.OnDestroy());
        c.EndLifetime();
    }
}
