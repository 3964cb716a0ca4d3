using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop backend: a native window drawn with Raylib, its input fed into the engine's frame,
/// sound through the audio device and pictures of the frame buffer.
/// </summary>
public sealed class WindowHost(HostSetup setup, HostOptions options) : GameHost(setup)
{
    public const string Title = "Plorbix";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>Frame time is capped so a stall (a dragged window, a debugger) does not jump the game ahead.</summary>
    const float MaxFrameTime = 1f / 3f;
    /// <summary>While another window has the focus the game still moves, at this many frames a second.</summary>
    const int BackgroundFps = 10;
    /// <summary>How long a minimised window sleeps between looks at its events.</summary>
    const double MinimisedSleep = 0.1;

    /// <summary>True when <paramref name="file"/> is a type face the window can draw with.</summary>
    public static bool CanUseFont(string file)
    {
        try { return FontAtlas.HasFontTables(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool nativeReady;

    /// <summary>
    /// Asks whether a window can open at all and, when it can, readies the native side while the game
    /// reads its folder. Call it first: a library loading on another thread holds the system's loader,
    /// and every first call into a native library waits for it, so what the caller's thread needs from
    /// the loader (the display's library, the window library) is bound before the graphics driver starts
    /// loading. Returns why no window can open, or null.
    /// </summary>
    public static string? GetReady()
    {
        if (DisplayProbe.Problem() is { } problem) return problem;
        // A window library that cannot be bound is told when the window opens, as any failure to open it is.
        try { ReadyNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        GraphicsDriver.BeginLoad();
        return null;
    }

    static void ReadyNative()
    {
        if (nativeReady) return;
        ComposeTable.LeaveEmpty();
        DeepColourConfigs.LeaveOut(DisplayProbe.ScreenDepth);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        nativeReady = true;
    }

    /// <summary>Opens the window, runs <paramref name="boot"/> to load the first scene, and runs frames until the game quits.</summary>
    public int Run(Action boot)
    {
        var statePath = Path.Combine(DataFolder.Path, "window.json");
        var saved = WindowState.Load(statePath, setAside: !ReadOnly);

        ReadyNative();
        // The sound device and the type faces get ready while the window opens: the first frame comes sooner.
        var audioReady = Task.Run(RaylibAudio.OpenDevice);
        var regular = Task.Run(() => FontAtlas.Open(options.fontRegular));
        var bold = Task.Run(() => FontAtlas.Open(options.fontBold));
        icon = Task.Run(() => LoadIcon(options.icon));
        ButtonEvents.BeginLookup();
        var capture = new RaylibScreenCapture();
        ScreenCapture.Use(capture);
        Clipboard.Use(new WindowClipboard());
        ScreenSleep.applied = v => Log.Info(v == ScreenSleep.NeverSleep ? "Screen sleep: never (nothing to set on the desktop)"
            : v == ScreenSleep.SystemSetting ? "Screen sleep: system setting (nothing to set on the desktop)"
            : $"Screen sleep: {v} (nothing to set on the desktop)");

        // The first scene is plain objects and needs no window: it is built, and the glyphs of its texts
        // made, while the window opens. The builder's thread owns the engine until it lets go, and the
        // main thread takes it over before the first frame: a scene touched from both at once fails.
        RaylibAudio? audio = null;
        RaylibRenderer? renderer = null;
        var booting = Task.Run(() =>
        {
            EngineThread.Claim();
            try
            {
                audio = RaylibAudio.Over(audioReady.Result);
                AudioOut.Use(audio is not null ? audio : new SilentAudio());
                boot();
                renderer = new RaylibRenderer(regular.Result, bold.Result, options.background);
                var size = new Vector2(DefaultWidth, DefaultHeight);
                renderer.Prepare(new ViewMapping(options.canvasSize, size, size));
                // Building the scene left megabytes of garbage that no collection would take for minutes:
                // it goes now, while the window is still opening, and its memory goes back to the system.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            finally { EngineThread.Release(); }
        });

        // No multisampling: the renderer smooths every edge itself, and a software renderer pays for each sample.
        // Always run: left to itself Raylib holds a minimised window's loop until an X event comes, deaf to
        // a quit signal; the loop sleeps in short steps instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title); // hidden until it is placed
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?)");
            try { booting.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Error("The game stopped: " + e); }
            ScreenCapture.Use(null);
            AudioOut.Use(new SilentAudio());
            audio?.Dispose();
            return 1;
        }

        // With the high-density flag Raylib scales the mouse by the density the window was created at and
        // keeps that after any resize; the mouse is taken in window units instead, as it comes.
        Raylib.SetMouseScale(1f, 1f);
        // A second game on this folder leaves the first one's window place alone, as it does everything else.
        var window = new WindowKeeper(saved, statePath, () => !ReadOnly);
        window.Place();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, never "close"
        ButtonEvents.Install();

        // Raylib's own capture key writes into the working directory; the game's capture replaces it.
        RaylibScreenCapture.DisableBuiltInCapture();
        BuiltInCapture.Start();

        int exit = 0;
        try
        {
            booting.GetAwaiter().GetResult();
            EngineThread.Claim();
            exit = Loop(renderer!, capture, audio, window);
        }
        finally
        {
            window.Save();
            renderer?.Dispose();
            ScreenCapture.Use(null);
            AudioOut.Use(new SilentAudio());
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    int Loop(RaylibRenderer renderer, RaylibScreenCapture capture, RaylibAudio? audio, WindowKeeper window)
    {
        var input = new FrameInput();
        var keys = new KeyReader();
        var pads = new PadReader();
        var focus = new Edge(true);
        var minimised = new Edge(false);
        bool everFocused = false;
        int fps = -1;
        long frame = 0;
        bool screenshotOk = true;
        bool automated = options.frames is not null;
        var garbage = new YoungGarbage();
        var memoryLog = MemoryLog.FromEnvironment();
        ViewMapping view = default;

        void Render()
        {
            renderer.Draw(view, Vibrator.ShakeOffset);
            capture.FrameDrawn();
            // The last frame is the N-th, or an earlier one in which the game or the player quits.
            if (options.screenshot is { } shot && (input.closeRequested || App.quitRequested))
                screenshotOk = RaylibScreenCapture.Write(Path.GetFullPath(shot));
        }
        Action render = Render;

        var clock = Stopwatch.StartNew();
        double lastTick = 0;
        bool resumed = false;
        while (true)
        {
            // A run of a fixed number of frames goes as fast as it can; a player's run keeps the asked-for
            // rate, or a low one while another window has the focus and the pointer is elsewhere. A pointer
            // over the window brings the full rate back before its click: a press and release that fall
            // inside one slow frame would not be seen at all.
            bool background = everFocused && !focus.value && !Raylib.IsCursorOnScreen();
            int wantFps = automated ? 0 : background ? BackgroundFps : App.targetFrameRate > 0 ? App.targetFrameRate : 60;
            if (wantFps != fps) { Raylib.SetTargetFPS(wantFps); fps = wantFps; }

            var (units, pixels) = WindowSizes();
            view = new ViewMapping(options.canvasSize, units, pixels);
            capture.SetView(view);

            // ---- input of the last frame ----
            var mouse = Raylib.GetMousePosition();
            bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.pointer.hasPointer = true;
            // A pointer outside the window hovers nothing; one dragging outside still counts where it is.
            input.pointer.position = held || Raylib.IsCursorOnScreen() ? view.WindowToCanvas(mouse) : new Vector2(-100000, -100000);
            input.pointer.held = held;
            // A press and its release inside one frame leave the state as it was: the window system's own events show them.
            var (pressed, released) = ButtonEvents.Take();
            input.pointer.pressed = pressed || Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.pointer.released = released || Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (keys.Read(input.keys, input.keysHeld)) window.ToggleFullscreen();
            pads.Read(input);
            if (Raylib.WindowShouldClose()) input.closeRequested = true;
            bool f = Raylib.IsWindowFocused();
            everFocused |= f;
            // Under a bare X server the window may never get focus; that is no reason to tell the game it lost it.
            if (everFocused && focus.Changed(f)) input.focusChanged = f;
            if (minimised.Changed(Raylib.IsWindowMinimized())) input.pauseChanged = minimised.value;
            if (options.frames is int last && frame + 1 >= last) input.closeRequested = true;

            double now = clock.Elapsed.TotalSeconds;
            float measured = (float)(now - lastTick);
            lastTick = now;
            // The first frame back moves the game on by one ordinary frame, not by the time it slept, so play
            // resumes where it was.
            if (resumed) { measured = 1f / 60f; resumed = false; }
            float dt = options.fixedDt ?? Math.Min(measured, MaxFrameTime);
            PointerDriver.Current?.Drive(ref input.pointer, dt);

            // Minimised: nothing to see, so nothing is drawn and the loop sleeps in short steps. Only what
            // the game must hear runs a frame: the pause, a close, a quit. The clocks stand still meanwhile.
            if (!automated && minimised.value)
            {
                if (input.pauseChanged is not null || input.closeRequested || App.quitRequested || QuitSignal.IsWaiting)
                {
                    EngineLoop.Frame(dt, input, null);
                    if (EngineLoop.Quit) break;
                }
                input.Clear();
                Raylib.WaitTime(MinimisedSleep);
                Raylib.PollInputEvents();
                BuiltInCapture.HoldBack();
                audio?.Tick();
                resumed = true;
                continue;
            }

            // ---- the frame ----
            capture.BeginFrame();
            Raylib.BeginDrawing();
            UsePixelProjection();
            Raylib.ClearBackground(Shapes.ToRl(options.background, 1f));
            FrameHooks.Run(dt, input, render);
            input.Clear();
            RaylibScreenCapture.EndDrawing(); // looks at the events
            // The sound is fed once the frame is shown: the music's first feed fills its whole buffer,
            // and the first frame need not wait for it.
            audio?.Tick();
            BuiltInCapture.HoldBack();
            frame++;
            if (frame == 1)
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Log.Info($"First frame on screen {ms:0} ms after the process started");
                // Given once the window is shown (some window systems drop an icon given to a hidden
                // window), and after the first frame: handing it over takes a frame's worth of time.
                ShowIcon();
            }
            window.Track();
            garbage.Tick();
            memoryLog?.Tick();
            if (EngineLoop.Quit) break;
        }
        // A picture asked for and not made is the caller's error, as a wrong argument is.
        return screenshotOk ? 0 : 2;
    }

    /// <summary>
    /// The window's size in window units (those of the mouse and of window positions) and its frame buffer's
    /// in pixels. They are the same but on macOS, where Raylib's screen size is in window units; elsewhere
    /// Raylib's screen size is the size asked for at creation until the first resize, so the frame buffer
    /// is the one measure.
    /// </summary>
    static (Vector2 units, Vector2 pixels) WindowSizes()
    {
        var pixels = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return (OperatingSystem.IsMacOS() ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : pixels, pixels);
    }

    Task<Raylib_cs.Image?>? icon;

    /// <summary>The window icon, decoded off the window's thread: reading a picture needs no window.</summary>
    static Raylib_cs.Image? LoadIcon(string? file)
    {
        if (file is null) return null;
        if (!File.Exists(file)) { Log.Warning($"Window icon {file} is missing"); return null; }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) { Log.Warning($"Window icon {file} could not be read"); return null; }
        // The window system takes 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    void ShowIcon()
    {
        if (icon is null) return;
        var image = icon.GetAwaiter().GetResult();
        icon = null;
        if (image is not { } i) return;
        Raylib.SetWindowIcon(i);
        Raylib.UnloadImage(i);
    }

    /// <summary>Draw in frame-buffer pixels whatever the screen's density, so the letterbox math is the only scaling.</summary>
    static void UsePixelProjection()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    sealed class Edge(bool initial)
    {
        public bool value = initial;
        public bool Changed(bool now)
        {
            if (now == value) return false;
            value = now;
            return true;
        }
    }

    /// <summary>Keys for the game; F11 and Alt+Enter belong to the window and are not passed on.</summary>
    sealed class KeyReader
    {
        static readonly (KeyboardKey raylib, Key game)[] Map =
        [
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M), (KeyboardKey.H, Key.H),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        ];

        bool altBefore;

        static Key Mapped(KeyboardKey key)
        {
            foreach (var (raylib, game) in Map) if (raylib == key) return game;
            return Key.None;
        }

        /// <summary>
        /// Adds this frame's presses (from Raylib's queue, which keeps a press released within the frame) and
        /// the keys held now; true when full screen was asked for.
        /// </summary>
        public bool Read(List<Key> pressed, List<Key> held)
        {
            bool toggle = false;
            bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            // Down now or at the last frame: a quick Alt+Enter can let go of Alt before this frame reads the keys.
            bool alt = altNow || altBefore;
            altBefore = altNow;
            for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            {
                var key = (KeyboardKey)k;
                // An Alt pressed earlier in this frame counts as held: a quick Alt+Enter is over before the frame.
                if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
                if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) { toggle = true; continue; }
                var mapped = Mapped(key);
                // Every press, also a second one of the same key in a slow frame (each F12 is a picture).
                if (mapped != Key.None) pressed.Add(mapped);
            }
            foreach (var (raylib, game) in Map)
                if (Raylib.IsKeyDown(raylib) && !held.Contains(game) && !(alt && game == Key.Enter)) held.Add(game);
            return toggle;
        }
    }

    /// <summary>
    /// The gamepads: every pad plugged in counts (a second player's pad works as the first's), read each
    /// frame, so one plugged in or pulled out at any time is seen at the next frame. The stick is the one
    /// leaning furthest.
    /// </summary>
    sealed class PadReader
    {
        /// <summary>Raylib keeps this many pads apart.</summary>
        const int MaxPads = 4;
        static readonly (GamepadButton raylib, PadButton game)[] Map =
        [
            (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
            (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
            (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
            (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
            (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
            (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        ];
        readonly bool[] present = new bool[MaxPads];

        public void Read(FrameInput input)
        {
            var stick = Vector2.Zero;
            for (int i = 0; i < MaxPads; i++)
            {
                bool now = Raylib.IsGamepadAvailable(i);
                if (now != present[i])
                {
                    present[i] = now;
                    Log.Info(now ? $"Gamepad {i + 1} connected: {Raylib.GetGamepadName_(i)}" : $"Gamepad {i + 1} disconnected");
                }
                if (!now) continue;
                input.padConnected = true;
                foreach (var (raylib, game) in Map)
                {
                    if (Raylib.IsGamepadButtonPressed(i, raylib) && !input.padPressed.Contains(game)) input.padPressed.Add(game);
                    if (Raylib.IsGamepadButtonDown(i, raylib) && !input.padHeld.Contains(game)) input.padHeld.Add(game);
                }
                // Raylib's y grows downward; the game's grows upward.
                var s = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
                if (s.LengthSquared() > stick.LengthSquared()) stick = s;
            }
            input.padStick = stick;
        }
    }

    /// <summary>
    /// Puts the window where it was and remembers where it is, in the window system's own units: those of
    /// window positions and monitor sizes, with the display scale they were taken at. On macOS these units
    /// are already scaled by the system (the scale is 1 to the game); elsewhere they are pixels, and a
    /// window is the default size times the desktop's scale.
    /// </summary>
    sealed class WindowKeeper(WindowState? saved, string path, Func<bool> mayWrite)
    {
        /// <summary>Real seconds a new place or size must hold before it is stored: a window being dragged writes once.</summary>
        const double SettleSeconds = 1.0;
        WindowState? windowed = saved;
        bool fullscreen, placed;
        // When the windowed place last changed and is not yet stored; a kill keeps what was stored.
        double changedAt = -1;

        static float SizeUnit => OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().X);

        static List<MonitorArea> Monitors()
        {
            var list = new List<MonitorArea>();
            int n = Raylib.GetMonitorCount();
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
                if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
            }
            return list;
        }

        public void Place()
        {
            float k = SizeUnit;
            var monitors = Monitors();
            var place = WindowState.Place(windowed, monitors, DefaultWidth, DefaultHeight, k);
            var on = monitors.Count > 0 ? monitors.MaxBy(m => m.Overlap(place.x, place.y, place.width, place.height)) : new MonitorArea(0, 0, place.width, place.height);
            var (minW, minH) = WindowState.MinSize(on, k);
            Raylib.SetWindowMinSize(minW, minH);
            Raylib.SetWindowSize(place.width, place.height);
            Raylib.SetWindowPosition(place.x, place.y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Some window managers only honour a position once the window is shown.
            Raylib.SetWindowPosition(place.x, place.y);
            // Raylib learns the new size from the window system's answer; the first frame waits for it
            // (briefly: a window manager may settle on another size), so it is drawn at the size shown.
            for (double until = Raylib.GetTime() + 0.25; WindowSizes().units != new Vector2(place.width, place.height) && Raylib.GetTime() < until;)
            {
                Raylib.WaitTime(0.002);
                Raylib.PollInputEvents();
            }
            windowed = place with { fullscreen = false };
            if (place.fullscreen) ToggleFullscreen();
            placed = true;
        }

        /// <summary>Into full screen or out of it, stored at once: it is the player's choice, and a kill must not undo it.</summary>
        public void ToggleFullscreen()
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (placed) Save();
        }

        /// <summary>Keeps the last windowed placement: full screen and minimised are not places to return to.</summary>
        public void Track()
        {
            if (changedAt >= 0 && Raylib.GetTime() - changedAt >= SettleSeconds) Save();
            if (fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
            var p = Raylib.GetWindowPosition();
            var (units, _) = WindowSizes();
            int w = (int)units.X, h = (int)units.Y;
            if (w <= 0 || h <= 0) return;
            float k = SizeUnit;
            // Asked every frame: a new record only when the window has moved, changed size or scale.
            if (windowed is { } last && last.x == (int)p.X && last.y == (int)p.Y && last.width == w && last.height == h && last.scale == k) return;
            windowed = new WindowState((int)p.X, (int)p.Y, w, h, false, k);
            if (placed) changedAt = Raylib.GetTime();
        }

        public void Save()
        {
            changedAt = -1;
            if (!mayWrite()) return;
            ((windowed ?? new WindowState(0, 0, DefaultWidth, DefaultHeight, false, SizeUnit)) with { fullscreen = fullscreen }).Save(path);
        }
    }
}
