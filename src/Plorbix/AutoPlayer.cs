using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Screens;
using Plorbix.Toolkit;

namespace Plorbix;

/// <summary>
/// A bot that plays through the pointer, as a player's hand would: it presses a block, drags it along
/// the board (over the stacks when it has to) onto an equal block or into another column, lets go, and
/// answers the panels with their buttons: the continue offer taken when an advert is there (declined
/// otherwise, or when its dice say so), the tap to continue, the result's "play again", full-window
/// adverts with their close button, and on the start screen the consent and "play". Asked to, it also uses
/// boosts now and then: it arms one from outside (as nothing on the screens does) and fires it with a tap on
/// the board, or disarms it with the pause button. It drives the window for --autoplay and the headless host in the soak.
/// </summary>
public sealed class AutoPlayer : IPointerDriver
{
    readonly Random rng;
    readonly double takeChance;
    readonly double boostChance;
    /// <summary>The boost the bot armed and has not seen go yet, and whether it chose to disarm it with the pause button.</summary>
    int boostArmed;
    bool boostToPause;
    GameManager? boostGame;
    // The pointer frames still to play, in canvas points.
    readonly Queue<(Vector2 at, bool held)> plan = new();
    Vector2 at = new(-1000, -1000);
    bool wasHeld;
    float wait;
    // What the game was showing at the last decision, and for how long it has shown it.
    Screen seen;
    float seenFor;
    bool? takeThisOffer;

    public int drags, offersTaken, offersDeclined, restarts, taps, boostsDisarmed;
    /// <summary>No press of the bot's is under way.</summary>
    public bool Idle => plan.Count == 0 && !wasHeld;
    /// <summary>Boosts that fired, by number (1, 2, 3): counted when the armed boost went with the bot's tap.</summary>
    public readonly int[] boostsFired = new int[4];

    /// <summary>
    /// Where the bot notes what the game holds at each of its moves and at each change of screen, one
    /// line each (<see cref="TraceLine"/>): a harness that ends the process at random moments compares it
    /// with what was stored. Written through at once, so a killed process leaves every line it wrote.
    /// </summary>
    public TextWriter? trace;
    GameManager? tracedGame;
    int games, movesThisGame;

    readonly bool showHand;
    GameObject? hand;
    Image? handImage;

    /// <param name="seed">the bot's own dice; the game's random generator is left alone</param>
    /// <param name="takeChance">how often an offer is taken when an advert is there</param>
    /// <param name="showHand">draws a fingertip where the bot points, for people watching the window</param>
    /// <param name="boostChance">how often a decision in play is to use a boost rather than a drag</param>
    public AutoPlayer(int seed, double takeChance = 1.0, bool showHand = false, double boostChance = 0)
    {
        rng = new Random(seed);
        this.takeChance = takeChance;
        this.boostChance = boostChance;
        this.showHand = showHand;
    }

    enum Screen { None, Start, Play, Busy, Continue, Tap, Result, Pause }

    /// <summary>Panels open with a short animation; a button is pressed once its panel has settled.</summary>
    const float SettleTime = 0.8f;

    public void Drive(ref PointerInput pointer, float dt)
    {
        if (plan.Count == 0)
        {
            if (wait > 0) wait -= dt;
            else Decide(dt);
        }
        bool held = false;
        if (plan.Count > 0) (at, held) = plan.Dequeue();
        pointer.hasPointer = true;
        pointer.position = at;
        pointer.held = held;
        pointer.pressed = held && !wasHeld;
        pointer.released = !held && wasHeld;
        wasHeld = held;
        if (showHand) ShowHand(held);
    }

    /// <summary>A soft disc over everything, firmer while pressed; it takes no touches.</summary>
    void ShowHand(bool held)
    {
        if (hand is null || hand.IsDestroyed)
        {
            hand = Kit.Canvas("AutoPlayHand");
            hand.sortOrder = 5000;
            handImage = Kit.Panel(hand, "Fingertip", new Vector2(96, 96), Vector2.Zero, Theme.TextLight, 48, raycast: false);
            handImage.ellipse = true;
            GameObject.DontDestroyOnLoad(hand);
        }
        handImage!.rect.localPosition = new Vector3(at - Theme.CanvasSize / 2, 0);
        handImage.color = Theme.TextLight.WithAlpha(held ? 0.55f : 0.22f);
    }

    void Decide(float dt)
    {
        // A full-window advert: watched to the end (a rewarded one pays only then), then closed with its cross.
        if (WindowCover.Current is { } cover)
        {
            if (cover is HouseAdWindow { watched: false }) { wait = 0.25f; return; }
            if (!Click("AdCloseButton")) wait = 0.25f;
            return;
        }
        var gm = GameManager.Inst;
        var now = gm is null ? Screen.Start
            : gm.isResult.Value ? Screen.Result
            : gm.isTapToContinue.Value ? Screen.Tap
            : gm.isContinue.Value ? Screen.Continue
            : gm.isPause.Value ? Screen.Pause
            : gm.isGameOn.Value && gm.isCanTouch.Value && gm.blockController.selectBlock is null ? Screen.Play
            : Screen.Busy;
        if (!ReferenceEquals(gm, boostGame)) boostArmed = 0;
        if (boostArmed != 0 && gm!.boost.numBoost.CurrentValue == 0)
        {
            // The armed boost has gone: fired by the tap, or disarmed as the pause panel came.
            if (boostToPause) boostsDisarmed++;
            else boostsFired[boostArmed]++;
            boostArmed = 0;
        }
        if (now != seen)
        {
            // Counted by what the game did, not by what the bot pressed: a press that missed counts nothing.
            if (seen == Screen.Continue && now == Screen.Tap) offersTaken++;
            if (seen == Screen.Continue && now == Screen.Result) offersDeclined++;
            if (seen == Screen.Result) restarts++;
            if (seen == Screen.Tap) taps++;
            seen = now;
            seenFor = 0;
            Trace(gm, now);
        }
        else seenFor += dt;
        if (now != Screen.Continue) takeThisOffer = null;
        if (now is not (Screen.Play or Screen.Busy) && seenFor < SettleTime) return;

        switch (now)
        {
            case Screen.Start:
                // The consent's button shows once its box is ticked.
                if (!ClickFirst("AcceptButton", "TickRow", "RateLater", "NewGameButton", "PlayButton")) wait = 0.5f;
                break;
            case Screen.Result:
                Click("ResultRestartButton");
                break;
            case Screen.Tap:
                Click("TapToContinueFade");
                break;
            case Screen.Pause:
                Click("ResumeButton");
                break;
            case Screen.Continue:
                takeThisOffer ??= KAdsReward.IsOfferReady && rng.NextDouble() < takeChance;
                if (takeThisOffer == true)
                {
                    // Once: if no advert plays after all, the bot waits for the decline button.
                    if (Click("WatchButton")) { takeThisOffer = false; wait = 1f; }
                }
                // The decline button shows a little after the panel: until then, wait for it.
                else Click("NoThanksButton");
                break;
            case Screen.Play:
                if (boostArmed != 0 || (boostChance > 0 && rng.NextDouble() < boostChance))
                {
                    PlanBoost(gm!);
                    break;
                }
                if (PlanMove(gm!))
                {
                    // The board has settled since the last move: what a save now would hold.
                    Trace(gm, now);
                    drags++;
                    movesThisGame++;
                }
                else wait = 0.1f;
                break;
            default:
                wait = 0.05f;
                break;
        }
    }

    void Trace(GameManager? gm, Screen now)
    {
        if (trace is null) return;
        if (gm is not null && !ReferenceEquals(gm, tracedGame)) { tracedGame = gm; games++; movesThisGame = 0; }
        var p = gm?.progress;
        long signature = gm is null ? 0 : BoardSignature(gm.field.board.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)));
        trace.WriteLine(TraceLine.Format(new TraceLine(games, movesThisGame, p?.score.Value ?? 0, p?.ds.bestScore ?? 0, now.ToString(), signature)));
    }

    /// <summary>A board's blocks as one number, whatever their order in the list.</summary>
    public static long BoardSignature(IEnumerable<(int x, int y, int number)> blocks)
    {
        ulong sum = 0;
        foreach (var (x, y, n) in blocks)
        {
            // One well-mixed value per block, summed: the same board in any order gives the same total.
            ulong v = (ulong)(uint)x * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)y * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)n * 0x165667B19E3779F9UL;
            v ^= v >> 31; v *= 0xBF58476D1CE4E5B9UL; v ^= v >> 29;
            sum += v;
        }
        return (long)sum;
    }

    bool ClickFirst(params string[] names)
    {
        foreach (var n in names)
            if (Click(n)) return true;
        return false;
    }

    /// <summary>A press and a release on the centre of the named object, if it is there to be pressed.</summary>
    bool Click(string name)
    {
        var g = FindShown(name);
        if (g is null) return false;
        var c = g.rect.WorldCenter;
        plan.Enqueue((c, false));
        plan.Enqueue((c, true));
        plan.Enqueue((c, true));
        plan.Enqueue((c, false));
        // A press that found the panel still moving is simply made again.
        wait = 0.5f;
        return true;
    }

    readonly List<Image> images = new();

    /// <summary>The shown object of that name: panels are copies of templates that keep the same names.</summary>
    GameObject? FindShown(string name)
    {
        SceneManager.FindAll(images);
        GameObject? hit = null;
        foreach (var i in images)
            if (i.gameObject.name == name && Shown(i.gameObject)) { hit = i.gameObject; break; }
        images.Clear();
        return hit;
    }

    static bool Shown(GameObject g)
    {
        if (!g.activeInHierarchy) return false;
        for (var p = g; p is not null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { } group && (group.alpha < 0.9f || !group.interactable || !group.blocksRaycasts)) return false;
        return true;
    }

    // ---- boosts

    /// <summary>
    /// Arms a boost and plans its tap (on a block for the one that removes a block, anywhere for the others),
    /// or the pause button that disarms it; a boost still armed (its block went meanwhile) is tapped again.
    /// </summary>
    void PlanBoost(GameManager gm)
    {
        var board = gm.field.board;
        if (boostArmed == 0)
        {
            boostArmed = 1 + rng.Next(3);
            boostToPause = rng.Next(4) == 0;
            boostGame = gm;
            gm.boost.Arm(boostArmed);
            // Two frames for the board to take it before the hand comes down.
            plan.Enqueue((at, false));
            plan.Enqueue((at, false));
            if (boostToPause)
            {
                if (!Click("PauseButton")) boostToPause = false;
                else return;
            }
        }
        else if (gm.boost.numBoost.CurrentValue == 0) return;
        var cell = new CellPos(rng.Next(board.xSize), rng.Next(board.ySize));
        if (boostArmed == 1 && board.blocks.Count > 0) cell = board.blocks[rng.Next(board.blocks.Count)].Pos;
        var local = gm.field.GetLocalPositionCell(cell);
        var c = Vector2.Transform(new Vector2(local.X, local.Y), gm.field.fieldRect.WorldMatrix);
        plan.Enqueue((c, false));
        plan.Enqueue((c, true));
        plan.Enqueue((c, true));
        plan.Enqueue((c, false));
        wait = 0.15f;
    }

    // ---- moves

    /// <summary>Plans one drag; false when the board offers none.</summary>
    bool PlanMove(GameManager gm)
    {
        var field = gm.field;
        var board = field.board;
        if (board.blocks.Count == 0) return false;
        int w = board.xSize, h = board.ySize;
        Span<int> top = stackalloc int[w];
        top.Fill(-1);
        foreach (var b in board.blocks) if (b.Pos.x >= 0 && b.Pos.x < w) top[b.Pos.x] = Math.Max(top[b.Pos.x], b.Pos.y);

        BoardBlock? from = null;
        CellPos to = default;
        bool found = false;
        // Mostly the best merge the bot sees; now and then anything, so the soak meets odd boards too.
        if (rng.Next(8) > 0)
        {
            int best = -1;
            foreach (var a in board.blocks)
            {
                foreach (var b in board.blocks)
                {
                    if (ReferenceEquals(a, b) || a.number != b.number || a.isSelected || b.isSelected) continue;
                    bool side = a.Pos.y == b.Pos.y && Math.Abs(a.Pos.x - b.Pos.x) == 1;
                    bool tops = a.Pos.x != b.Pos.x && top[a.Pos.x] == a.Pos.y && top[b.Pos.x] == b.Pos.y && Route(top, a.Pos, b.Pos.x, h) >= 0;
                    if (!side && !tops) continue;
                    // High numbers first: they free the board most; ties broken by the dice.
                    int score = a.number * 16 + rng.Next(16);
                    if (score > best) { best = score; from = a; to = b.Pos; found = true; }
                }
            }
        }
        if (!found)
        {
            // A top block into another column: the board changes, and equal blocks may meet on the way down.
            for (int tries = 0; tries < 12 && !found; tries++)
            {
                int x = rng.Next(w), tx = rng.Next(w);
                if (top[x] < 0 || tx == x) continue;
                var a = board.GetBlockInPos(new CellPos(x, top[x]));
                if (a is null || a.isSelected || top[tx] + 1 >= h) continue;
                from = a;
                to = new CellPos(tx, top[tx] + 1);
                found = Route(top, a.Pos, tx, h) >= 0;
            }
        }
        if (!found || from is null) return false;
        var view = Block.Of(from);
        if (view is null) return false;

        // Waypoints in board-local points: up above the stacks in the way, across, then down onto the target.
        var points = new List<Vector3> { view.rect.localPosition };
        if (from.Pos.y == to.y && Math.Abs(from.Pos.x - to.x) == 1) points.Add(field.GetLocalPositionCell(to));
        else
        {
            int row = Route(top, from.Pos, to.x, h);
            points.Add(field.GetLocalPositionCell(new CellPos(from.Pos.x, row)));
            points.Add(field.GetLocalPositionCell(new CellPos(to.x, row)));
            points.Add(field.GetLocalPositionCell(to));
        }
        float pitch = field.sizeCell.Y + field.spaceCell.Y;
        // A quarter cell a frame: the hand follows the way a quick finger does, never skipping a cell.
        float step = pitch * (0.2f + 0.1f * (float)rng.NextDouble());
        var m = field.fieldRect.WorldMatrix;
        Vector2 Canvas(Vector3 p) => Vector2.Transform(new Vector2(p.X, p.Y), m);
        plan.Enqueue((Canvas(points[0]), false));
        plan.Enqueue((Canvas(points[0]), true));
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) plan.Enqueue((Canvas(Vector3.Lerp(a, b, k / (float)n)), true));
        }
        var end = Canvas(points[^1]);
        plan.Enqueue((end, true));
        plan.Enqueue((end, false));
        wait = 0.15f;
        return true;
    }

    /// <summary>
    /// The row to carry a block along from <paramref name="from"/> to the column <paramref name="toX"/>:
    /// above every stack in between and above the target's own; -1 when that is above the board.
    /// </summary>
    static int Route(ReadOnlySpan<int> top, CellPos from, int toX, int h)
    {
        int row = from.y;
        int lo = Math.Min(from.x, toX), hi = Math.Max(from.x, toX);
        for (int x = lo; x <= hi; x++)
            if (x != from.x) row = Math.Max(row, top[x] + 1);
        return row < h ? row : -1;
    }
}
