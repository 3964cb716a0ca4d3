#!/usr/bin/env python3
"""The game against the bare Raylib-cs program (bench/BareRaylib), side by side.

For each scene both programs run at the same time, each on its own X display, as fast as they can:
a long and a short --frames run, so start-up cancels out of the CPU per frame; one-frame runs for the
cold start (process start to exit, and the first-frame time each program logs); peak resident memory
of the long runs. Ratios are game / bare, medians over the rounds.

    bench/compare-drawing.py [--rounds 3] [--long 400] [--short 100] [--displays 24 25]
                             [--game DIR] [--bare DIR]

Without --game/--bare both are built in Release into /tmp. Xvfb is started on the displays if none
answers there. Needs Xvfb and Mesa's software OpenGL (what .ci/run installs).
"""
import argparse, os, re, shutil, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def build(project, out):
    subprocess.run(["dotnet", "build", "-c", "Release", "-nologo", "-v", "q", os.path.join(ROOT, project), "-o", out],
                   check=True, stdout=subprocess.DEVNULL)


def ensure_display(n):
    env = dict(os.environ, DISPLAY=f":{n}")
    if subprocess.run(["xdpyinfo"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode == 0:
        return None
    p = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x1024x24"], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(1.0)
    return p


FIRST = re.compile(r"First frame on screen (\d+) ms")


def run_pair(cmds):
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
    ap.add_argument("--displays", type=int, nargs=2, default=[24, 25])
    ap.add_argument("--game", help="folder of a built Plorbix.dll (default: build src/Plorbix)")
    ap.add_argument("--bare", help="folder of a built BareRaylib.dll (default: build bench/BareRaylib)")
    ap.add_argument("--scenes", nargs="+", default=["Game", "Start"])
    a = ap.parse_args()

    game_dir = a.game or "/tmp/compare-drawing-game"
    bare_dir = a.bare or "/tmp/compare-drawing-bare"
    if not a.game:
        build("src/Plorbix", game_dir)
    if not a.bare:
        build("bench/BareRaylib", bare_dir)
    xs = [ensure_display(n) for n in a.displays]
    fonts = os.path.join(game_dir, "assets", "fonts")
    data = tempfile.mkdtemp(prefix="compare-drawing-")

    def cmds(scene, frames, rnd):
        d = os.path.join(data, f"{scene}-{frames}-{rnd}")
        shutil.rmtree(d, ignore_errors=True)
        genv = dict(os.environ, DISPLAY=f":{a.displays[0]}")
        benv = dict(os.environ, DISPLAY=f":{a.displays[1]}")
        # A fixed step keeps the long run's board as it starts (no row rises within the run).
        return [("game", ["dotnet", os.path.join(game_dir, "Plorbix.dll"), "--data-dir", d, "--scene", scene,
                          "--frames", str(frames), "--fixed-dt", "0.016", "--seed", "1"], genv),
                ("bare", ["dotnet", os.path.join(bare_dir, "BareRaylib.dll"), "--scene", scene.lower(),
                          "--frames", str(frames), "--font-dir", fonts], benv)]

    try:
        rows = []
        rss = {"game": [], "bare": []}
        for scene in a.scenes:
            per = {"game": [], "bare": []}
            for rnd in range(a.rounds):
                short = run_pair(cmds(scene, a.short, rnd))
                long_ = run_pair(cmds(scene, a.long, rnd))
                for k in per:
                    per[k].append((long_[k][0] - short[k][0]) / (a.long - a.short) * 1000)
                    rss[k].append(long_[k][2])
            g, b = statistics.median(per["game"]), statistics.median(per["bare"])
            rows.append((f"{scene.lower()} scene, CPU per frame", f"{g:.1f} ms", f"{b:.1f} ms", g / b))
            print(f"# {scene}: game {['%.1f' % x for x in per['game']]} bare {['%.1f' % x for x in per['bare']]}", flush=True)

        cold = {"game": [], "bare": []}
        first = {"game": [], "bare": []}
        for rnd in range(a.rounds * 2):
            r = run_pair(cmds("Start", 1, 100 + rnd))
            for k in cold:
                cold[k].append(r[k][1])
                if r[k][3] is not None:
                    first[k].append(r[k][3])
        g, b = statistics.median(cold["game"]), statistics.median(cold["bare"])
        rows.append(("cold start to exit with one frame, wall", f"{g:.2f} s", f"{b:.2f} s", g / b))
        if first["game"] and first["bare"]:
            g, b = statistics.median(first["game"]), statistics.median(first["bare"])
            rows.append(("process start to first frame drawn", f"{g:.0f} ms", f"{b:.0f} ms", g / b))
        g, b = max(rss["game"]), max(rss["bare"])
        rows.append(("peak resident memory", f"{g:.0f} MiB", f"{b:.0f} MiB", g / b))

        print()
        print("| | game | bare program | ratio |")
        print("|---|---|---|---|")
        for name, g, b, r in rows:
            print(f"| {name} | {g} | {b} | {r:.2f} |")
    finally:
        for x in xs:
            if x is not None:
                x.terminate()
        shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
