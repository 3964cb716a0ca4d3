using System.Numerics;

namespace Plorbix.Engine;

public enum Key { None, Escape, Enter, Space, F11, Backspace, Up, Down, Left, Right, P, M, H, F1, F3, F12, W, A, S, D, Tab, Shift }

/// <summary>
/// A gamepad's buttons by where they sit, as on the common pads: A is the lower face button (Cross), B the
/// right one (Circle), X the left, Y the upper. The left stick's four ways are buttons too, so a stick
/// held one way presses, holds, repeats and lets go as the d-pad does.
/// </summary>
public enum PadButton
{
    None, A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, Up, Down, Left, Right,
    StickUp, StickDown, StickLeft, StickRight,
}

/// <summary>A way to go on a grid or through controls, from whichever input gave it.</summary>
public enum Direction { None, Up, Down, Left, Right }

/// <summary>What the player used last: the focus ring and the board's cursor show for keys and pads, not for the mouse.</summary>
public enum InputDevice { Pointer, Keys, Pad }

/// <summary>
/// The keys and the gamepad, one model for every host: pressed, held and released per frame, and a repeat
/// for a key or a pad direction held down. The back key is Escape, or the pad's B. A press is one step:
/// whoever takes it (<see cref="TakeKeyDown"/>, <see cref="TakePadDown"/>, <see cref="TakeBack"/>) is the
/// only one to see it, so a press that closes a panel never reaches the screen under it.
/// </summary>
public static class Input
{
    /// <summary>A held key repeats after this long, then at every interval (real seconds), as a desktop's keys do.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.08f;
    /// <summary>The stick presses a way once it leans this far (0 to 1), and lets go below the lower mark, so a stick resting near the edge does not flicker.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.35f;

    static readonly Buttons<Key> keys = new();
    static readonly Buttons<PadButton> pad = new();
    static readonly List<PadButton> padPressed = new(), padHeld = new();
    static PadButton stickWay;

    /// <summary>Whether a gamepad is connected now; one can come and go at any time.</summary>
    public static bool PadConnected { get; private set; }
    /// <summary>The left stick, each axis −1 to 1, y up as on the canvas.</summary>
    public static Vector2 LeftStick { get; private set; }
    /// <summary>What the player used last; set by a key or pad press, and by the pointer pressing or moving.</summary>
    public static InputDevice LastDevice { get; private set; }

    static Input() => ProcessState.Register(static () =>
    {
        keys.Reset(); pad.Reset(); padPressed.Clear(); padHeld.Clear();
        stickWay = PadButton.None; PadConnected = false; LeftStick = default; LastDevice = InputDevice.Pointer;
    });

    /// <summary>Whether the key went down this frame and nobody has taken the press yet.</summary>
    public static bool GetKeyDown(Key k) => keys.Down(k);

    /// <summary>True once per press: the key went down this frame and the caller is the one that answers it.</summary>
    public static bool TakeKeyDown(Key k) => keys.Take(k);

    /// <summary>How many times the key went down this frame (0 once its press is taken): for keys where every press counts.</summary>
    public static int GetKeyDownCount(Key k) => keys.DownCount(k);

    /// <summary>Whether the key is down at the end of this frame.</summary>
    public static bool GetKey(Key k) => keys.Held(k);

    /// <summary>Whether the key came up this frame (a tap inside one frame goes down and up in the same one).</summary>
    public static bool GetKeyUp(Key k) => keys.Up(k);

    /// <summary>The press itself, then the repeats of a key held down; taken presses are not repeated to others.</summary>
    public static bool GetKeyRepeat(Key k) => keys.Repeat(k);

    /// <summary>The press or a repeat of a held key, taken: nobody else sees this frame's press or repeat.</summary>
    public static bool TakeKeyRepeat(Key k) => keys.TakeRepeat(k);

    /// <summary>Whether the pad's button went down this frame and nobody has taken the press yet.</summary>
    public static bool GetPadDown(PadButton b) => pad.Down(b);
    public static bool TakePadDown(PadButton b) => pad.Take(b);
    public static bool GetPad(PadButton b) => pad.Held(b);
    public static bool GetPadUp(PadButton b) => pad.Up(b);
    /// <summary>The press, then the repeats while held: for the d-pad and the stick's ways.</summary>
    public static bool GetPadRepeat(PadButton b) => pad.Repeat(b);
    public static bool TakePadRepeat(PadButton b) => pad.TakeRepeat(b);

    public static bool BackPressed => GetKeyDown(Key.Escape) || GetPadDown(PadButton.B);
    public static bool TakeBack() => TakeKeyDown(Key.Escape) || TakePadDown(PadButton.B);

    /// <summary>
    /// The way pressed or repeating this frame from the arrows, the d-pad or the left stick (and W, A, S, D
    /// when <paramref name="letters"/>), or none. One way a frame: the first found in that order.
    /// </summary>
    public static Direction GetDirectionRepeat(bool letters = false)
    {
        if (GetKeyRepeat(Key.Up) || GetPadRepeat(PadButton.Up) || GetPadRepeat(PadButton.StickUp) || letters && GetKeyRepeat(Key.W)) return Direction.Up;
        if (GetKeyRepeat(Key.Down) || GetPadRepeat(PadButton.Down) || GetPadRepeat(PadButton.StickDown) || letters && GetKeyRepeat(Key.S)) return Direction.Down;
        if (GetKeyRepeat(Key.Left) || GetPadRepeat(PadButton.Left) || GetPadRepeat(PadButton.StickLeft) || letters && GetKeyRepeat(Key.A)) return Direction.Left;
        if (GetKeyRepeat(Key.Right) || GetPadRepeat(PadButton.Right) || GetPadRepeat(PadButton.StickRight) || letters && GetKeyRepeat(Key.D)) return Direction.Right;
        return Direction.None;
    }

    /// <summary>As <see cref="GetDirectionRepeat"/>, the press taken so nobody else sees it (all that went down one way, W, A, S, D too when <paramref name="letters"/>).</summary>
    public static Direction TakeDirectionRepeat(bool letters = false)
    {
        if (TakeKeyRepeat(Key.Up) | TakePadRepeat(PadButton.Up) | TakePadRepeat(PadButton.StickUp) | (letters && TakeKeyRepeat(Key.W))) return Direction.Up;
        if (TakeKeyRepeat(Key.Down) | TakePadRepeat(PadButton.Down) | TakePadRepeat(PadButton.StickDown) | (letters && TakeKeyRepeat(Key.S))) return Direction.Down;
        if (TakeKeyRepeat(Key.Left) | TakePadRepeat(PadButton.Left) | TakePadRepeat(PadButton.StickLeft) | (letters && TakeKeyRepeat(Key.A))) return Direction.Left;
        if (TakeKeyRepeat(Key.Right) | TakePadRepeat(PadButton.Right) | TakePadRepeat(PadButton.StickRight) | (letters && TakeKeyRepeat(Key.D))) return Direction.Right;
        return Direction.None;
    }

    public static bool PointerHeld => EventSystem.IsPointerDown;

    /// <summary>Whether any key or pad button went down or repeats this frame: on most frames none does, and nobody need ask for each.</summary>
    internal static bool AnyPress => keys.AnyPress || pad.AnyPress;

    /// <summary>The pointer pressed or moved this frame: the mouse is in use again.</summary>
    internal static void PointerUsed() => LastDevice = InputDevice.Pointer;

    /// <summary>Takes in what the backend read for this frame.</summary>
    internal static void BeginFrame(FrameInput input)
    {
        double now = Time.unscaledTimeAsDouble;
        keys.Begin(input.keys, input.keysHeld, now);

        // A pad that went away lets go of everything it held.
        PadConnected = input.padConnected;
        LeftStick = PadConnected ? input.padStick : default;
        stickWay = StickWay(LeftStick, stickWay);
        padPressed.Clear();
        padHeld.Clear();
        if (PadConnected)
        {
            padPressed.AddRange(input.padPressed);
            padHeld.AddRange(input.padHeld);
            if (stickWay != PadButton.None)
            {
                padHeld.Add(stickWay);
                if (!pad.Held(stickWay)) padPressed.Add(stickWay);
            }
        }
        pad.Begin(padPressed, padHeld, now);

        if (input.keys.Count > 0) LastDevice = InputDevice.Keys;
        if (padPressed.Count > 0) LastDevice = InputDevice.Pad;
    }

    /// <summary>The one way the stick leans, with a lower mark to let go than to press.</summary>
    static PadButton StickWay(Vector2 s, PadButton was)
    {
        float keep = was switch
        {
            PadButton.StickUp => s.Y,
            PadButton.StickDown => -s.Y,
            PadButton.StickRight => s.X,
            PadButton.StickLeft => -s.X,
            _ => 0f,
        };
        if (was != PadButton.None && keep >= StickRelease) return was;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickPress) return PadButton.None;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? PadButton.StickRight : PadButton.StickLeft) : (s.Y > 0 ? PadButton.StickUp : PadButton.StickDown);
    }

    /// <summary>Press, hold, release, repeat and taking for one kind of button.</summary>
    sealed class Buttons<T> where T : struct, Enum
    {
        readonly HashSet<T> downThisFrame = new(), taken = new(), held = new(), heldBefore = new(), upThisFrame = new(), repeated = new();
        readonly Dictionary<T, double> nextRepeat = new();
        // How many times each went down since the last frame: a slow frame can hold several presses of one key.
        readonly Dictionary<T, int> presses = new();
        readonly List<T> scratch = new();

        public void Reset()
        {
            downThisFrame.Clear(); taken.Clear(); held.Clear(); heldBefore.Clear(); upThisFrame.Clear(); repeated.Clear(); nextRepeat.Clear();
            presses.Clear();
        }

        public bool Down(T k) => downThisFrame.Contains(k) && !taken.Contains(k);
        public bool Take(T k) => downThisFrame.Contains(k) && taken.Add(k);
        public bool Held(T k) => held.Contains(k);
        public bool Up(T k) => upThisFrame.Contains(k);
        public bool Repeat(T k) => (downThisFrame.Contains(k) || repeated.Contains(k)) && !taken.Contains(k);
        public bool TakeRepeat(T k) => (downThisFrame.Contains(k) || repeated.Contains(k)) && taken.Add(k);
        public int DownCount(T k) => taken.Contains(k) ? 0 : presses.GetValueOrDefault(k);
        public bool AnyPress => downThisFrame.Count > 0 || repeated.Count > 0;

        /// <param name="pressed">what went down since the last frame, once for each press</param>
        /// <param name="down">what is down now</param>
        public void Begin(List<T> pressed, List<T> down, double now)
        {
            downThisFrame.Clear();
            taken.Clear();
            upThisFrame.Clear();
            repeated.Clear();
            heldBefore.Clear();
            heldBefore.UnionWith(held);
            held.Clear();
            presses.Clear();
            for (int i = 0; i < pressed.Count; i++)
            {
                downThisFrame.Add(pressed[i]);
                presses[pressed[i]] = presses.GetValueOrDefault(pressed[i]) + 1;
            }
            for (int i = 0; i < down.Count; i++) held.Add(down[i]);

            // Up: held before or pressed now, and not down any more.
            foreach (var k in heldBefore) if (!held.Contains(k)) upThisFrame.Add(k);
            foreach (var k in downThisFrame) if (!held.Contains(k)) upThisFrame.Add(k);

            scratch.Clear();
            foreach (var k in nextRepeat.Keys) if (!held.Contains(k)) scratch.Add(k);
            foreach (var k in scratch) nextRepeat.Remove(k);
            foreach (var k in held)
            {
                if (downThisFrame.Contains(k) || !nextRepeat.TryGetValue(k, out var at)) { nextRepeat[k] = now + RepeatDelay; continue; }
                if (now < at) continue;
                repeated.Add(k);
                // One repeat a frame however long the frame was: a stall does not fire a burst.
                nextRepeat[k] = at + RepeatInterval > now ? at + RepeatInterval : now + RepeatInterval;
            }
        }
    }
}
