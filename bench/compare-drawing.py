#!/usr/bin/env python3
"""The game against the bare Raylib-cs program (bench/BareRaylib), side by side.

Every round starts four programs at the same time, each on its own X display (a 1920 × 1200 screen, so
both windows are the full 540 × 960), all as fast as they can: the game, the bare program without
multisampling (jagged edges), the bare program with 4× multisampling (Raylib's own smoothing), and the
bare program drawing nothing (clear and present: the floor every program pays). Each scene runs a long
and a short --frames run, so start-up cancels out of the CPU per frame. One-frame runs of a first launch
give the cold start and the first-frame time each program logs. Peak resident memory is that of the long
runs. Ratios are game / bare taken within each round, then the median over the rounds, so a load on the
shared machine that slows one round slows both sides of its ratio. With --before DIR a fifth program, an
earlier build of the game, runs beside them in every round (on a fifth display), and the table gains its
columns: a change measured against the same bare runs as the build it changes.

    bench/compare-drawing.py [--rounds 3] [--long 400] [--short 100] [--displays 24 25 26 27 [28]]
                             [--scenes game consent title] [--game DIR] [--bare DIR] [--before DIR]

Without --game/--bare both are built in Release into /tmp. Xvfb is started on the displays if none
answers there. Needs Xvfb and Mesa's software OpenGL (what .ci/run installs).
"""
import argparse, json, os, re, shutil, statistics, struct, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SCREEN = (1920, 1200)
WINDOW = (540, 960)
SIDES = ("game", "bare", "msaa", "floor")
BEFORE = "before"

# scene -> (the game's scene, its step, whether its data folder has the privacy policy accepted, the bare scene)
SCENES = {
    # A fixed step keeps the long run's board as it starts (no row rises within the run).
    "game": ("Game", "0.016", True, "game"),
    "consent": ("Start", "0.016", False, "start"),
    # A coarse step is past the loading screen in well under the short run.
    "title": ("Start", "0.05", True, "title"),
}


def build(project, out):
    subprocess.run(["dotnet", "build", "-c", "Release", "-nologo", "-v", "q", os.path.join(ROOT, project), "-o", out],
                   check=True, stdout=subprocess.DEVNULL)


def screen_size(env):
    r = subprocess.run(["xdpyinfo"], env=env, capture_output=True, text=True)
    if r.returncode != 0:
        return None
    m = re.search(r"dimensions:\s+(\d+)x(\d+) pixels", r.stdout)
    return (int(m.group(1)), int(m.group(2))) if m else (0, 0)


def ensure_display(n):
    env = dict(os.environ, DISPLAY=f":{n}")
    size = screen_size(env)
    if size is not None:
        if size != SCREEN:
            sys.exit(f"display :{n} is {size[0]} × {size[1]}, not {SCREEN[0]} × {SCREEN[1]}: the window would shrink")
        return None
    # -noreset: a server left with no client would start over, and a run starting meanwhile is refused.
    p = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", f"{SCREEN[0]}x{SCREEN[1]}x24", "-nolisten", "tcp", "-noreset"],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(50):
        time.sleep(0.1)
        if screen_size(env) is not None:
            return p
    sys.exit(f"Xvfb did not start on :{n}")


def png_size(path):
    with open(path, "rb") as f:
        head = f.read(24)
    return struct.unpack(">II", head[16:24])


FIRST = re.compile(r"First frame on screen (\d+) ms")


def run_all(cmds):
    """Starts every (name, argv, env) at once; returns name -> (cpu s, wall s, peak RSS MiB, first-frame ms)."""
    procs = {}
    for name, argv, env in cmds:
        out = tempfile.TemporaryFile()
        procs[name] = (subprocess.Popen(argv, env=env, stdout=out, stderr=subprocess.STDOUT), out, time.monotonic())
    results = {}
    pending = {p.pid: name for name, (p, _, _) in procs.items()}
    while pending:
        pid, status, ru = os.wait4(-1, 0)
        if pid not in pending:
            continue
        name = pending.pop(pid)
        p, out, t0 = procs[name]
        wall = time.monotonic() - t0
        p.returncode = os.waitstatus_to_exitcode(status)
        out.seek(0)
        text = out.read().decode(errors="replace")
        if p.returncode != 0:
            sys.exit(f"{name} failed with {p.returncode}:\n{text[-2000:]}")
        m = FIRST.search(text)
        results[name] = (ru.ru_utime + ru.ru_stime, wall, ru.ru_maxrss / 1024, int(m.group(1)) if m else None)
    return results


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=3)
    ap.add_argument("--long", type=int, default=400)
    ap.add_argument("--short", type=int, default=100)
    ap.add_argument("--displays", type=int, nargs="+", default=[24, 25, 26, 27, 28],
                    help="one X display for each program: four, a fifth with --before")
    ap.add_argument("--game", help="folder of a built Plorbix.dll (default: build src/Plorbix)")
    ap.add_argument("--bare", help="folder of a built BareRaylib.dll (default: build bench/BareRaylib)")
    ap.add_argument("--scenes", nargs="+", default=list(SCENES), choices=list(SCENES))
    ap.add_argument("--before", help="folder of an earlier build's Plorbix.dll, run beside the others")
    a = ap.parse_args()
    if a.rounds < 1 or a.long <= a.short:
        sys.exit("needs at least one round and --long above --short")
    sides = SIDES + ((BEFORE,) if a.before else ())
    if len(a.displays) < len(sides):
        sys.exit(f"needs {len(sides)} displays, one for each program")
    a.displays = a.displays[:len(sides)]

    game_dir = a.game or "/tmp/compare-drawing-game"
    bare_dir = a.bare or "/tmp/compare-drawing-bare"
    if not a.game:
        build("src/Plorbix", game_dir)
    if not a.bare:
        build("bench/BareRaylib", bare_dir)
    xs = [ensure_display(n) for n in a.displays]
    fonts = os.path.join(game_dir, "assets", "fonts")
    data = tempfile.mkdtemp(prefix="compare-drawing-")
    # A silent sound device for all four, so each opens the same audio and none makes noise.
    alsa = os.path.join(data, "alsa-null.conf")
    with open(alsa, "w") as f:
        f.write("pcm.!default { type null }\n")

    def cmds(scene, frames, tag, shots=None):
        game_scene, step, accepted, bare_scene = SCENES[scene]
        d = os.path.join(data, f"{scene}-{frames}-{tag}")
        shutil.rmtree(d, ignore_errors=True)
        os.makedirs(d)
        if accepted:
            with open(os.path.join(d, "prefs.json"), "w") as f:
                json.dump({"policy_accept": {"int": 1}}, f)
        env = {s: dict(os.environ, DISPLAY=f":{n}", ALSA_CONFIG_PATH=alsa, PULSE_SERVER="unix:/nonexistent")
               for s, n in zip(sides, a.displays)}
        bare = ["dotnet", os.path.join(bare_dir, "BareRaylib.dll"), "--frames", str(frames), "--font-dir", fonts]
        def game(folder, data_dir):
            return ["dotnet", os.path.join(folder, "Plorbix.dll"), "--data-dir", data_dir, "--scene", game_scene,
                    "--frames", str(frames), "--fixed-dt", step, "--seed", "1"]
        out = {
            "game": game(game_dir, d),
            "bare": bare + ["--scene", bare_scene, "--no-msaa"],
            "msaa": bare + ["--scene", bare_scene],
            "floor": bare + ["--scene", "clear", "--no-msaa"],
        }
        if a.before:
            # A folder of its own: two games on one folder would take turns at its lock.
            shutil.rmtree(d + "-before", ignore_errors=True)
            shutil.copytree(d, d + "-before")
            out[BEFORE] = game(a.before, d + "-before")
        if shots:
            for s in sides:
                out[s] += ["--screenshot", os.path.join(shots, s + ".png")]
        return [(s, out[s], env[s]) for s in sides]

    def med(xs):
        return statistics.median(xs) if xs else float("nan")

    games = ([BEFORE] if a.before else []) + ["game"]

    def row(name, value, unit, fmt, per, rounds, minus=None):
        """A table row: each program's median (or, for memory, its most), then each game's same-round ratios."""
        def v(s, i):
            return per[s][i] - (per[minus][i] if minus else 0)
        n = range(rounds)
        shown = {s: value([v(s, i) for i in n]) for s in sides}
        ratio = {(g, o): med([v(g, i) / v(o, i) for i in n]) for g in games for o in ("bare", "msaa")}
        return (name, {s: fmt.format(shown[s]) + unit for s in sides}, ratio)

    try:
        # Both windows must really be 540 × 960: a window shrunk to fit the screen draws fewer pixels.
        shots = os.path.join(data, "shots")
        os.makedirs(shots)
        run_all(cmds("consent", 2, "size", shots))
        for s in sides:
            size = png_size(os.path.join(shots, s + ".png"))
            if size != WINDOW:
                sys.exit(f"{s}'s window is {size[0]} × {size[1]}, not {WINDOW[0]} × {WINDOW[1]}")

        rows = []
        rss = {s: [] for s in sides}
        for scene in a.scenes:
            per = {s: [] for s in sides}
            for rnd in range(a.rounds):
                short = run_all(cmds(scene, a.short, rnd))
                long_ = run_all(cmds(scene, a.long, rnd))
                for s in sides:
                    per[s].append((long_[s][0] - short[s][0]) / (a.long - a.short) * 1000)
                    rss[s].append(long_[s][2])
            print(f"# {scene}: " + "  ".join(f"{s} {' '.join('%.1f' % x for x in per[s])}" for s in sides), flush=True)
            rows.append(row(f"{scene}, CPU per frame", med, " ms", "{:.1f}", per, a.rounds))
            rows.append(row(f"{scene}, above the floor ({med(per['floor']):.1f} ms)", med, " ms", "{:.1f}", per, a.rounds, minus="floor"))

        cold = {s: [] for s in sides}
        first = {s: [] for s in sides}
        for rnd in range(max(3, a.rounds) * 2):
            r = run_all(cmds("consent", 1, f"cold{rnd}"))
            for s in sides:
                cold[s].append(r[s][1])
                first[s].append(r[s][3])
        rows.append(row("process start to exit, one frame (wall)", med, " s", "{:.2f}", cold, len(cold["game"])))
        ok = [i for i in range(len(cold["game"])) if None not in (first[s][i] for s in sides if s != "floor")]
        if ok:
            kept = {s: [first[s][i] if first[s][i] is not None else float("nan") for i in ok] for s in sides}
            rows.append(row("process start to first frame", med, " ms", "{:.0f}", kept, len(ok)))
        rows.append(row("peak resident memory", max, " MiB", "{:.0f}", rss, len(rss["game"])))

        print()
        print(f"{a.rounds} rounds, {a.long} − {a.short} frames, windows {WINDOW[0]} × {WINDOW[1]} on {SCREEN[0]} × {SCREEN[1]} screens;"
              " ratios are medians of same-round ratios" + (f"; before: {a.before}" if a.before else ""))
        print()
        named = {BEFORE: "before", "game": "game"}
        head = ([named[g] for g in games] + ["bare, no MSAA"] + [f"{named[g]} / bare" for g in games]
                + ["bare, 4× MSAA"] + [f"{named[g]} / bare MSAA" for g in games])
        print("| | " + " | ".join(head) + " |")
        print("|---" * (len(head) + 1) + "|")
        for name, shown, ratio in rows:
            cells = ([shown[g] for g in games] + [shown["bare"]] + [f"{ratio[(g, 'bare')]:.2f}×" for g in games]
                     + [shown["msaa"]] + [f"{ratio[(g, 'msaa')]:.2f}×" for g in games])
            print(f"| {name} | " + " | ".join(cells) + " |")
    finally:
        for x in xs:
            if x is not None:
                x.terminate()
        shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
