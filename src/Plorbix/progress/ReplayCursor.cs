namespace Plorbix.Progress;

/// <summary>Plays a replay's events back frame by frame: the input each frame is given, and its time step.</summary>
public sealed class ReplayCursor
{
    readonly Replay replay;
    int next;
    Vector2 at = new(-1000, -1000);
    bool held;
    float dt;
    readonly HashSet<Key> keysHeld = new();
    readonly HashSet<PadButton> padHeld = new();
    bool pad;
    Vector2 stick;
    int advert;
    int boost = -1;

    public ReplayCursor(Replay replay)
    {
        this.replay = replay;
        dt = replay.header.dt;
    }

    /// <summary>The frame to be played next, counted from the game's first.</summary>
    public int At { get; private set; }
    public bool Done => At >= replay.header.frames;

    /// <summary>True when a press was ended before the frame just filled (a cover came over the game when it was played).</summary>
    public bool CancelFirst { get; private set; }

    /// <summary>Fills <paramref name="input"/> with what the frame <see cref="At"/> was given and returns its step.</summary>
    public float Fill(FrameInput input)
    {
        CancelFirst = false;
        boost = -1;
        input.Clear();
        var events = replay.events;
        while (next < events.Count && events[next].frame < At) next++;
        for (; next < events.Count && events[next].frame == At; next++)
        {
            var e = events[next];
            switch (e.kind)
            {
                case ReplayEventKind.Down: at = new(e.x, e.y); held = true; input.pointer.pressed = true; break;
                case ReplayEventKind.Up: at = new(e.x, e.y); held = false; input.pointer.released = true; break;
                case ReplayEventKind.Move: at = new(e.x, e.y); break;
                case ReplayEventKind.Cancel: CancelFirst = true; held = false; break;
                case ReplayEventKind.Step: dt = e.value; break;
                case ReplayEventKind.Key: input.keys.Add((Key)(int)e.value); break;
                case ReplayEventKind.KeyHeld: keysHeld.Add((Key)(int)e.value); break;
                case ReplayEventKind.KeyReleased: keysHeld.Remove((Key)(int)e.value); break;
                case ReplayEventKind.Focus: input.focusChanged = e.value != 0; break;
                case ReplayEventKind.Minimise: input.pauseChanged = e.value != 0; break;
                case ReplayEventKind.Pad: pad = e.value != 0; if (!pad) { padHeld.Clear(); stick = default; } break;
                case ReplayEventKind.PadPress: input.padPressed.Add((PadButton)(int)e.value); break;
                case ReplayEventKind.PadHeld: padHeld.Add((PadButton)(int)e.value); break;
                case ReplayEventKind.PadReleased: padHeld.Remove((PadButton)(int)e.value); break;
                case ReplayEventKind.Stick: stick = new(e.x, e.y); break;
                case ReplayEventKind.Boost: boost = (int)e.value; break;
            }
        }
        input.pointer.hasPointer = true;
        input.pointer.position = at;
        input.pointer.held = held;
        foreach (var k in keysHeld) input.keysHeld.Add(k);
        input.padConnected = pad;
        if (pad)
        {
            foreach (var b in padHeld) input.padHeld.Add(b);
            input.padStick = stick;
        }
        return dt;
    }

    /// <summary>The boost armed from outside in the frame last filled, once.</summary>
    public bool BoostArmed(out int armed)
    {
        (armed, boost) = (boost, -1);
        return armed >= 0;
    }

    /// <summary>The frame has been played.</summary>
    public void Advance() => At++;

    /// <summary>The next rewarded advert the recording asked for, in order.</summary>
    public bool NextAdvert(out int outcome, out int frame)
    {
        var events = replay.events;
        for (; advert < events.Count; advert++)
        {
            if (events[advert].kind != ReplayEventKind.Advert) continue;
            outcome = (int)events[advert].value;
            frame = events[advert].frame;
            advert++;
            return true;
        }
        outcome = ReplayPlayback.AdvertNone;
        frame = At;
        return false;
    }
}
