#!/usr/bin/env python3
"""The native (NativeAOT) Linux package against the framework-dependent build, side by side.

Both run at the same time, each on its own X display (the runner of bench/compare-drawing.py): one-frame
runs of the start scene for process start to first frame (the time each logs) and peak memory; a long
and a short --frames run of the game scene, so start-up cancels out of the CPU per frame. Medians over
the rounds; ratios are native / framework-dependent. Also the size of each package.

    bench/compare-release.py [--rounds 5] [--long 600] [--short 100] [--displays 26 27] [--dist DIR]
                             [--first-frames 1]

The start-up runs stop after --first-frames frames. With 1 the first frame is also the last: it carries
the quit (the close handlers and the last durable save) before it is shown, which a player's first frame
does not; with 2 the first frame is an ordinary one.

Without --dist the packages are built with tools/package.sh into /tmp; the framework-dependent build is
built in Release into /tmp.
"""
import argparse, importlib.util, os, shutil, statistics, subprocess, tarfile, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
module_spec = importlib.util.spec_from_file_location("compare_drawing", os.path.join(ROOT, "bench", "compare-drawing.py"))
cd = importlib.util.module_from_spec(module_spec)
module_spec.loader.exec_module(cd)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=5)
    ap.add_argument("--long", type=int, default=600)
    ap.add_argument("--short", type=int, default=100)
    ap.add_argument("--displays", type=int, nargs=2, default=[26, 27])
    ap.add_argument("--dist", help="folder with the packages tools/package.sh made (default: make them)")
    ap.add_argument("--first-frames", type=int, default=1, help="frames of each start-up run (see above)")
    a = ap.parse_args()

    dist = a.dist or "/tmp/compare-release-dist"
    if not a.dist:
        subprocess.run([os.path.join(ROOT, "tools", "package.sh"), "--out", dist], check=True, stdout=subprocess.DEVNULL)
    work = tempfile.mkdtemp(prefix="compare-release-")
    # Inside the run's own folder: two runs at once on one machine must not build over each other.
    fd_dir = os.path.join(work, "fd-build")
    cd.build("src/Plorbix", fd_dir)
    linux = [f for f in os.listdir(dist) if f.endswith("-linux-x64.tar.gz")][0]
    with tarfile.open(os.path.join(dist, linux)) as t:
        t.extractall(work, filter="tar")
    native = os.path.join(work, linux[: -len(".tar.gz")], "Plorbix")
    xs = []
    alsa = os.path.join(work, "alsa-null.conf")
    with open(alsa, "w") as f:
        f.write("pcm.!default { type null }\n")

    def cmds(args, tag):
        out = []
        for i, (name, argv) in enumerate([("native", [native]), ("fd", ["dotnet", os.path.join(fd_dir, "Plorbix.dll")])]):
            d = os.path.join(work, f"{name}-{tag}")
            shutil.rmtree(d, ignore_errors=True)
            env = dict(os.environ, DISPLAY=f":{a.displays[i]}", ALSA_CONFIG_PATH=alsa)
            out.append((name, argv + ["--data-dir", d] + args, env))
        return out

    try:
        # One at a time inside the try: a display that will not start still stops the one started before it.
        for n in a.displays:
            xs.append(cd.ensure_display(n))
        first = {"native": [], "fd": []}
        rss1 = {"native": [], "fd": []}
        cpu = {"native": [], "fd": []}
        rss = {"native": [], "fd": []}
        for rnd in range(a.rounds):
            r = cd.run_all(cmds(["--frames", str(a.first_frames), "--seed", "1"], f"cold{rnd}"))
            for k in first:
                first[k].append(r[k][3])
                rss1[k].append(r[k][2])
            game = ["--scene", "Game", "--fixed-dt", "0.016", "--seed", "1", "--ads", "none", "--frames"]
            short = cd.run_all(cmds(game + [str(a.short)], f"short{rnd}"))
            long_ = cd.run_all(cmds(game + [str(a.long)], f"long{rnd}"))
            for k in cpu:
                cpu[k].append((long_[k][0] - short[k][0]) / (a.long - a.short) * 1000)
                rss[k].append(long_[k][2])
            print(f"# round {rnd + 1}: first frame {first['native'][-1]} / {first['fd'][-1]} ms, "
                  f"CPU per frame {cpu['native'][-1]:.2f} / {cpu['fd'][-1]:.2f} ms", flush=True)

        def row(name, k, unit, digits):
            n, f = statistics.median(k["native"]), statistics.median(k["fd"])
            # Both builds of a round ran at the same time, under the same load: their ratio is the steadier figure.
            paired = statistics.median(x / y for x, y in zip(k["native"], k["fd"]))
            return name, f"{n:.{digits}f} {unit}", f"{f:.{digits}f} {unit}", n / f, paired

        rows = [
            row(f"process start to first frame (start scene, runs of {a.first_frames} frame(s))", first, "ms", 0),
            row(f"peak resident memory, {a.first_frames} frame(s)", rss1, "MiB", 0),
            row(f"peak resident memory, {a.long} frames of the game scene", rss, "MiB", 0),
            row("game scene, CPU per frame", cpu, "ms", 2),
        ]
        print()
        print("| | native (AOT) | framework-dependent | ratio of medians | median of round ratios |")
        print("|---|---|---|---|---|")
        for name, x, y, r, p in rows:
            print(f"| {name} | {x} | {y} | {r:.2f} | {p:.2f} |")
        print()
        print("| package | size |")
        print("|---|---|")
        for p in sorted(os.listdir(dist)):
            print(f"| {p} | {os.path.getsize(os.path.join(dist, p)) / 2**20:.1f} MiB |")
        fd_size = sum(os.path.getsize(os.path.join(dp, fn)) for dp, _, fns in os.walk(fd_dir) for fn in fns)
        print(f"| (framework-dependent build folder, unpacked, needs the .NET runtime) | {fd_size / 2**20:.1f} MiB |")
    finally:
        for x in xs:
            if x is not None:
                x.terminate()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
