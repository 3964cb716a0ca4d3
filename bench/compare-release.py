#!/usr/bin/env python3
"""The native (NativeAOT) Linux package against the framework-dependent build, side by side.

Both run at the same time, each on its own X display (the runner of bench/compare-drawing.py): one-frame
runs of the start scene for process start to first frame (the time each logs) and peak memory; a long
and a short --frames run of the game scene, so start-up cancels out of the CPU per frame. Medians over
the rounds; ratios are native / framework-dependent. Also the size of each package.

    bench/compare-release.py [--rounds 5] [--long 600] [--short 100] [--displays 26 27] [--dist DIR]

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
    a = ap.parse_args()

    dist = a.dist or "/tmp/compare-release-dist"
    if not a.dist:
        subprocess.run([os.path.join(ROOT, "tools", "package.sh"), "--out", dist], check=True, stdout=subprocess.DEVNULL)
    fd_dir = "/tmp/compare-release-fd"
    cd.build("src/Plorbix", fd_dir)
    work = tempfile.mkdtemp(prefix="compare-release-")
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
            r = cd.run_all(cmds(["--frames", "1", "--seed", "1"], f"cold{rnd}"))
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

        rows = []
        n, f = statistics.median(first["native"]), statistics.median(first["fd"])
        rows.append(("process start to first frame (start scene)", f"{n:.0f} ms", f"{f:.0f} ms", n / f))
        n, f = statistics.median(rss1["native"]), statistics.median(rss1["fd"])
        rows.append(("peak resident memory, one frame", f"{n:.0f} MiB", f"{f:.0f} MiB", n / f))
        n, f = statistics.median(rss["native"]), statistics.median(rss["fd"])
        rows.append((f"peak resident memory, {a.long} frames of the game scene", f"{n:.0f} MiB", f"{f:.0f} MiB", n / f))
        n, f = statistics.median(cpu["native"]), statistics.median(cpu["fd"])
        rows.append(("game scene, CPU per frame", f"{n:.2f} ms", f"{f:.2f} ms", n / f))
        print()
        print("| | native (AOT) | framework-dependent | ratio |")
        print("|---|---|---|---|")
        for name, x, y, r in rows:
            print(f"| {name} | {x} | {y} | {r:.2f} |")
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
