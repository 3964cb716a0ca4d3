#!/usr/bin/env python3
"""The game in a real window, played by keys alone and then by zero-length clicks, a screenshot at every step.

    tools/keys-window.py [--display 41] [--lang en] [--out DIR] [--game DIR] [--parts game,screens,rate,clicks]

Starts Xvfb on the display when nothing answers there (1280 × 1024, so the window opens at 518 × 922), builds
the game in Debug unless --game names a folder holding a build, and starts it on a fresh data folder under
DIR. Keys go to the window by `xdotool key` (a press and its release about 12 ms apart, inside one frame) with
the pointer parked off the window; clicks by `xdotool click` (press and release at once). The parts:

  game     the consent, the lesson played by the cursor, pause, the keys card, the continue offer watched,
           the tap to continue, a few moves, the result with its statistics and exit dialog, a second game
           whose offer is declined, and back to the title;
  screens  every screen and panel of the title and the mode menu opened and closed by keys (Tab rounds, the
           settings with the slider, about, statistics, the coin popup and its advert, the exit dialog, the
           keys card, quick settings, the lesson's skip, the pause panel's menu);
  rate     the rate-us panel (a later launch of the same folder, its launch count brought to the sixth);
  clicks   zero-length clicks on buttons of three screens, the settings' sound switch (stored once per
           click), and on the board in steps mode: a click on a block and one on a far cell moves it.

An advert may come up at any natural break; the game's log says when one shows, and the script closes it
with Escape once its close button is there (a shot of it is kept). What a stored file can tell is checked
(the policy accepted, the offer's stage, one history line a game, the sound switch flipped once a press,
the coins paid once, the board changed by a click); the shots are for the eye: the ring must stand round
the control the keys are on, readable on its background, and come back to the opener when a panel closes.
It prints a line a step and a summary (steps, key presses, clicks, shots, checks failed) and exits 1 when
a check failed.
"""
import argparse, json, os, re, shutil, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SCREEN = (1280, 1024)


class Run:
    def __init__(self, args):
        self.a = args
        self.env = dict(os.environ, DISPLAY=f":{args.display}")
        self.out = args.out
        self.data = os.path.join(self.out, "data")
        self.proc = None
        self.win = None
        self.steps = self.keys = self.clicks = 0
        self.failed = []
        self.shots = []

    # --- the window -------------------------------------------------------------------------------
    def x(self, *argv, check=True):
        return subprocess.run(["xdotool", *argv], env=self.env, capture_output=True, text=True, check=check).stdout

    def start(self, fresh=True):
        if fresh and os.path.isdir(self.data):
            shutil.rmtree(self.data)
        os.makedirs(self.data, exist_ok=True)
        exe = os.path.join(self.a.game, "Plorbix")
        argv = [exe, "--data-dir", self.data, "--lang", self.a.lang] + (["--seed", str(self.a.seed)] if self.a.seed else [])
        start = self.log_lines()
        self.proc = subprocess.Popen(argv, env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(100):
            time.sleep(0.2)
            ids = self.x("search", "--name", "^Plorbix$", check=False).split()
            if ids:
                self.win = ids[0]
                break
        else:
            sys.exit("the game's window did not open")
        # The pointer off the window: keys alone drive it, and the ring is not hidden by a stray motion.
        self.x("mousemove", "0", "0")
        self.x("windowfocus", self.win, check=False)
        # Past the loading screen: its first frame logged, then the loading bar's run.
        self.wait("the first frame", lambda: any("First frame on screen" in l for l in self.log_text()[start:]), 60)
        time.sleep(4.0)

    def stop(self):
        if self.proc and self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        self.proc = None

    def geometry(self):
        g = dict(l.split("=") for l in self.x("getwindowgeometry", "--shell", self.win).split())
        return int(g["WIDTH"]), int(g["HEIGHT"])

    def key(self, *names, gap=0.3):
        for n in names:
            self.x("key", "--window", self.win, n)
            self.keys += 1
            time.sleep(gap)

    def click(self, fx, fy, gap=0.4):
        """A press and release in one go at a point given as fractions of the window."""
        w, h = self.geometry()
        self.x("mousemove", "--window", self.win, str(int(fx * w)), str(int(fy * h)), "click", "1")
        self.clicks += 1
        time.sleep(gap)

    def park(self):
        self.x("mousemove", "0", "0")

    def shot(self, name, wait=0.4):
        time.sleep(wait)
        self.steps += 1
        path = os.path.join(self.out, f"{self.steps:03d}-{name}.png")
        subprocess.run(["import", "-window", self.win, path], env=self.env, check=True)
        self.shots.append(path)
        print(f"  {self.steps:3d} {name}  (keys {self.keys}, clicks {self.clicks})", flush=True)
        return path

    def pixel(self, path, fx, fy):
        w, h = self.geometry()
        s = subprocess.run(["convert", path, "-format", f"%[pixel:p{{{int(fx * w)},{int(fy * h)}}}]", "info:"],
                           capture_output=True, text=True).stdout
        return tuple(int(float(v)) for v in re.findall(r"[\d.]+", s)[:3])

    # --- what the game stored ---------------------------------------------------------------------
    def prefs(self):
        try:
            with open(os.path.join(self.data, "prefs.json")) as f:
                return json.load(f)
        except (OSError, ValueError):
            return {}

    def pref(self, key):
        v = self.prefs().get(key)
        return v.get("int") if isinstance(v, dict) else None

    def history(self):
        try:
            with open(os.path.join(self.data, "history.jsonl")) as f:
                return sum(1 for line in f if line.strip())
        except OSError:
            return 0

    def log_text(self):
        try:
            with open(os.path.join(self.data, "plorbix.log"), errors="replace") as f:
                return f.read().splitlines()
        except OSError:
            return []

    def log_lines(self):
        return len(self.log_text())

    def wait(self, what, cond, timeout):
        t = time.time()
        while time.time() - t < timeout:
            if cond():
                return True
            self.advert()
            time.sleep(0.25)
        self.fail(f"waited {timeout:.0f} s for {what}")
        return False

    def check(self, what, ok):
        print(f"      {'ok' if ok else 'FAILED'}: {what}", flush=True)
        if not ok:
            self.failed.append(what)

    def fail(self, what):
        self.check(what, False)

    def advert_open(self):
        shown = closed = 0
        for line in self.log_text():
            if "Advert shown:" in line: shown += 1
            elif "Advert closed:" in line: closed += 1
        return shown > closed

    def advert(self, keep=False):
        """An advert up over the game: its shot, then Escape once its close button is there."""
        if not self.advert_open():
            return False
        rewarded = any("Advert shown: rewarded" in l for l in self.log_text()[-3:])
        time.sleep(6.2 if rewarded else 2.4)
        self.shot("advert" + ("-rewarded" if rewarded else ""), wait=0)
        if keep:
            return True
        self.key("Escape")
        time.sleep(1.0)
        if self.advert_open():
            self.fail("one Escape closes the advert")
        return True

    def settle(self, wait=1.2):
        time.sleep(wait)
        self.advert()

    # --- the parts ----------------------------------------------------------------------------------
    def part_game(self):
        print("game: from the consent to the result, keys only")
        self.start(fresh=True)
        self.shot("consent")
        self.key("Tab"); self.shot("consent-ring-on-switch")
        self.key("shift+Tab"); self.shot("consent-ring-on-link")
        self.key("Return"); self.shot("consent-link-note", wait=0.1)
        self.key("Tab", "Return"); self.shot("consent-switch-on")
        self.key("Down"); self.shot("consent-ring-on-accept")
        self.key("Return"); self.settle(2.0); self.shot("lesson")
        self.check("the policy is accepted by Enter", self.pref("policy_accept") == 1)
        # The lesson's board is always the same: carry each block onto its twin with the cursor.
        self.key("Right"); self.shot("lesson-cursor")
        self.key("Return", "Up"); self.shot("lesson-held-marks")
        self.key("Up", "Right", "Right", "Right", "Down", "Down", "Right", gap=0.25); self.shot("lesson-merged-1", wait=1.2)
        self.key("Return", "Left", "Up", "Up", "Left", "Left", "Down", "Down", gap=0.25); self.shot("lesson-merged-2", wait=1.2)
        self.key("Return", "Up", "Right", gap=0.25); self.shot("lesson-merged-3", wait=1.2)
        self.key("Down", "Return", "Right", "Right", gap=0.25); self.shot("lesson-done", wait=2.0)
        self.key("p"); self.settle(); self.shot("pause")
        self.key("Down", "Down", "Down"); self.shot("pause-ring-on-sound")
        self.key("Escape"); self.shot("pause-escape-resumes")
        self.key("F1"); self.settle(); self.shot("keys-card-over-pause")
        self.key("Escape"); self.shot("keys-card-escape-leaves-pause")
        self.key("Escape"); self.shot("pause-escape-resumes-2")
        self.moves(4)
        self.offer(take=True)
        self.moves(3)
        self.result(games=1, tour=True)
        self.key("Up"); self.shot("result-ring-on-play-again")
        self.key("Return"); self.settle(2.0); self.shot("second-game")
        self.offer(take=False)
        self.result(games=2, tour=False)
        self.key("Tab"); self.shot("result-ring-on-menu")
        self.key("Return"); self.settle(2.5); self.shot("title-after-result")
        self.stop()

    def moves(self, n):
        """A few moves by the cursor: the top block of a column carried up one cell and over into the next column."""
        for i in range(n):
            before = self.shot("before-key-move", wait=0.2)
            h = self.heights(before)
            ways = [(c, d) for c in range(6) for d in (-1, 1) if 0 < h[c] < 8 and 0 <= c + d < 6 and h[c + d] <= h[c]]
            if not ways:
                self.fail("a block to carry by keys")
                return
            c, d = max(ways, key=lambda w: h[w[0]])
            # From the bottom left corner, where the cursor is wherever it was: the walls stop it.
            self.key(*(["Down"] * 8 + ["Left"] * 6), gap=0.06)
            self.key(*(["Right"] * c + ["Up"] * (h[c] - 1)), gap=0.1)
            self.key("Return", "Up", "Right" if d > 0 else "Left", gap=0.25)
            self.shot("key-move-held", wait=0.1)
            self.key("Return")
            after = self.shot("key-move-dropped", wait=1.2)
            moved = self.heights(after)
            print(f"      columns before {h}, after {moved}; carried from {c} to {c + d}")
            self.check("the block carried by keys left its column", moved[c] < h[c] or moved[c + d] > h[c + d])

    def offer(self, take):
        if not self.wait("the continue offer", lambda: self.pref("saveOffer") == 1, 420):
            return
        self.advert()
        self.shot("continue-offer", wait=0.6)
        if take:
            self.key("Return")
            time.sleep(1.0)
            self.advert(keep=True)
            self.key("Escape")
            time.sleep(1.0)
            self.check("the rewarded advert was watched to the end", any("watched to the end" in l for l in self.log_text()[-3:]))
            self.shot("tap-to-continue", wait=0.5)
            self.key("Return"); self.shot("continued", wait=1.5)
        else:
            time.sleep(2.5)  # the decline shows a while after the offer
            self.key("Tab"); self.shot("continue-offer-ring-on-decline")
            self.key("Return")

    def result(self, games, tour):
        self.wait("the result", lambda: self.history() >= games, 420)
        self.settle(1.5)
        self.check(f"one history line a game ({games})", self.history() == games)
        self.shot("result")
        if not tour:
            return
        for i in range(5):
            self.key("Tab"); self.shot(f"result-tab-{i + 1}")
        self.key("Tab", "Tab"); self.shot("result-ring-on-statistics")
        self.key("Return"); self.shot("statistics", wait=0.8)
        self.key("Escape"); self.shot("statistics-escape-back-to-result")
        self.key("Escape"); self.shot("result-escape-exit-dialog")
        self.key("Escape"); self.shot("exit-dialog-escape-closes")
        self.key("Right", "Return"); self.shot("share", wait=0.6)
        self.key("Left")

    def part_screens(self):
        print("screens: every panel of the title and the mode menu by keys")
        self.start(fresh=False)
        self.settle(1.0)
        self.key("Tab"); self.shot("title")
        for i in range(7):
            self.key("Tab"); self.shot(f"title-tab-{i + 1}")
        self.key("shift+Tab"); self.shot("title-shift-tab")
        self.key("Tab")  # PLAY
        self.key("Tab", "Return"); self.settle(0.5); self.shot("settings")
        sound = self.pref("SoundEnabled")
        self.key("Return"); self.shot("settings-sound-switched")
        self.check("Enter on the sound switch flips it once", self.pref("SoundEnabled") == 1 - (sound or 0))
        self.key("Return")
        self.key("Down", "Down", "Left", "Left"); self.shot("settings-slider-left")
        self.key("Right", "Right", "Down"); self.shot("settings-ring-below-slider")
        self.key("Escape"); self.shot("settings-escape-back-to-title")
        self.key("Right", "Right", "Return"); self.shot("about", wait=0.8)
        self.key("Tab"); self.shot("about-tab")
        self.key("Escape"); self.shot("about-escape-back-to-title")
        self.key("Left", "Return"); self.shot("statistics", wait=0.8)
        self.key("Escape"); self.shot("statistics-escape-back-to-title")
        self.key("Down", "Return"); self.shot("more-games-link-note", wait=0.1)
        self.key("Down", "Return"); self.shot("privacy-link-note", wait=0.1)
        self.key("Tab", "Return"); self.shot("coin-popup", wait=0.8)
        self.key("Tab"); self.shot("coin-popup-ring-on-decline")
        self.key("Escape"); self.shot("coin-popup-escape-back-to-title")
        coins = self.pref("coin") or 0
        self.key("Return"); time.sleep(1.5)
        self.key("Return"); self.shot("coin-popup-watch", wait=1.0)
        self.advert()
        self.check("the coins' advert pays 50 once", self.wait("the coins", lambda: (self.pref("coin") or 0) == coins + 50, 5))
        self.shot("title-after-coins")
        self.key("F1"); self.shot("keys-card-on-title", wait=0.6)
        self.key("Escape"); self.shot("keys-card-escape-back-to-title")
        self.key("Escape"); self.shot("exit-dialog-on-title")
        self.key("Left"); self.shot("exit-dialog-ring-on-exit")
        self.key("Escape"); self.shot("exit-dialog-escape-closes")
        self.key("Tab"); self.shot("title-ring-on-play")
        self.key("Return"); self.settle(1.0); self.shot("mode-menu")
        for i in range(5):
            self.key("Up"); self.shot(f"mode-menu-up-{i + 1}")
        self.key("Right"); self.shot("mode-menu-ring-top-right")
        self.key("Return"); self.shot("quick-settings", wait=0.8)
        self.key("Tab"); self.shot("quick-settings-tab")
        self.key("Escape"); self.shot("quick-settings-escape-back")
        self.key("F1"); self.shot("keys-card-on-mode-menu", wait=0.6)
        self.key("Escape"); self.shot("keys-card-escape-back")
        self.key("Escape"); self.settle(1.0); self.shot("mode-menu-escape-to-title")
        self.key("Return"); self.settle(1.0)
        for _ in range(8):
            self.key("Down")
        self.key("Up"); self.shot("mode-menu-ring-on-how-to-play")
        self.key("Return"); self.settle(2.0); self.shot("lesson")
        self.key("Tab", "Tab"); self.shot("lesson-ring-on-skip")
        self.key("Return"); self.shot("lesson-skipped", wait=1.5)
        self.key("Escape"); self.shot("game-exit-dialog")
        self.key("Escape"); self.shot("game-exit-dialog-closed")
        self.key("Tab"); self.shot("game-tab")
        self.key("p"); self.settle(); self.shot("pause")
        self.key("Down", "Down"); self.shot("pause-ring-on-menu")
        self.key("Return"); self.settle(2.5); self.shot("title-from-pause")
        self.stop()

    def part_rate(self):
        print("rate: the rate-us panel of a later launch")
        prefs = self.prefs()
        prefs["count_launch"] = {"int": 5}
        prefs.pop("rate_us", None)
        with open(os.path.join(self.data, "prefs.json"), "w") as f:
            json.dump(prefs, f)
        self.start(fresh=False)
        self.settle(1.0)
        self.key("Tab"); self.shot("rate-us")
        self.key("Tab"); self.shot("rate-us-tab")
        self.key("Escape"); self.shot("rate-us-escape-back-to-title")
        self.stop()

    def part_clicks(self):
        print("clicks: zero-length clicks on buttons and on the board")
        # The rate-us panel asked already: this launch opens on the title.
        prefs = self.prefs()
        prefs["rate_us"] = {"int": 1}
        with open(os.path.join(self.data, "prefs.json"), "w") as f:
            json.dump(prefs, f)
        self.start(fresh=False)
        self.settle(1.0)
        self.click(0.18, 0.76); self.settle(0.4); self.shot("click-settings")
        sound = self.pref("SoundEnabled")
        self.click(0.75, 0.375); self.shot("click-sound-switch")
        self.check("a click on the sound switch flips it once", self.pref("SoundEnabled") == 1 - (sound or 0))
        self.click(0.75, 0.375)
        self.check("a second click flips it back", self.pref("SoundEnabled") == sound)
        self.click(0.5, 0.703); self.shot("click-settings-done")
        self.click(0.815, 0.76); self.shot("click-about", wait=0.8)
        self.click(0.5, 0.765); self.shot("click-about-close")
        self.click(0.5, 0.655); self.settle(1.0); menu = self.shot("click-play")
        self.click(0.71, 0.255); self.shot("click-steps-mode")
        # With a game to continue (teal under "New game") the button stands higher.
        r, g, b = self.pixel(menu, 0.5, 0.692)
        self.click(0.5, 0.599 if g > 150 and b > 150 and r < 150 else 0.646); self.settle(2.0); self.shot("click-new-game")
        before = self.shot("board-before-click", wait=1.5)
        heights = self.heights(before)
        # The highest column's top block, carried to the top row of the lowest column far from it.
        c0 = max(range(6), key=lambda c: heights[c])
        c1 = min((c for c in range(6) if abs(c - c0) >= 2), key=lambda c: heights[c])
        self.click(*self.cell(c0, heights[c0] - 1)); self.shot("board-click-picks-up")
        self.click(*self.cell(c1, 7)); self.park()
        after = self.shot("board-click-moves-it", wait=1.5)
        moved = self.heights(after)
        print(f"      columns before {heights}, after {moved}; carried from {c0} to {c1}")
        self.check("the clicked block left its column and the board changed once", moved[c0] == heights[c0] - 1 and moved[c1] >= heights[c1])
        self.click(0.91, 0.042); self.settle(); self.shot("click-pause")
        self.click(0.5, 0.37); self.shot("click-resume")
        self.stop()

    def cell(self, c, r):
        """A cell of the board (8 rows, 6 columns) as fractions of the window."""
        return (62 + 78.6 * c) / 518, (800 - 78.6 * r) / 922

    def heights(self, path):
        h = []
        for c in range(6):
            n = 0
            for r in range(8):
                fx, fy = self.cell(c, r)
                if max(self.pixel(path, fx - 0.045, fy + 0.012)) > 150:
                    n = r + 1
            h.append(n)
        return h


def answers(env):
    """Whether an X server answers on the environment's display."""
    return subprocess.run(["xdpyinfo"], env=env, capture_output=True).returncode == 0


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--display", type=int, default=41)
    p.add_argument("--lang", default="en", choices=["en", "ru"])
    p.add_argument("--out", help="the screenshots and the data folder (a new temporary folder by default)")
    p.add_argument("--game", help="a folder holding a build of the game (by default a Debug build is made)")
    p.add_argument("--seed", type=int)
    p.add_argument("--parts", default="game,screens,rate,clicks")
    a = p.parse_args()
    a.out = a.out or tempfile.mkdtemp(prefix=f"plorbix-keys-{a.lang}-")
    os.makedirs(a.out, exist_ok=True)
    env = dict(os.environ, DISPLAY=f":{a.display}")
    xvfb = None
    if not answers(env):
        # -noreset: a server left with no client would start over under the game's next launch.
        xvfb = subprocess.Popen(["Xvfb", f":{a.display}", "-screen", "0", f"{SCREEN[0]}x{SCREEN[1]}x24", "-nolisten", "tcp", "-noreset"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(50):
            time.sleep(0.1)
            if answers(env):
                break
    if a.game is None:
        a.game = os.path.join(a.out, "build")
        subprocess.run(["dotnet", "build", "-nologo", "-v", "q", os.path.join(ROOT, "src", "Plorbix"), "-o", a.game],
                       check=True, stdout=subprocess.DEVNULL)
    run = Run(a)
    try:
        for part in a.parts.split(","):
            getattr(run, "part_" + part.strip())()
    finally:
        run.stop()
        if xvfb is not None:
            xvfb.terminate()
    print(f"\n{a.lang}: {run.steps} steps, {run.keys} key presses, {run.clicks} clicks, {len(run.shots)} shots in {a.out}")
    for f in run.failed:
        print("FAILED:", f)
    print(f"{len(run.failed)} checks failed")
    sys.exit(1 if run.failed else 0)


if __name__ == "__main__":
    main()
