#!/usr/bin/env python3
"""Resident memory of long autoplay runs: the real game playing itself in a window, several builds or
settings side by side, each on its own X display (a 1920 × 1200 Xvfb), all at the same time so the
machine's load falls on each alike.

Every --every seconds it reads each game's /proc/PID/smaps_rollup and status: the resident set and what
it is made of (anonymous memory: the heaps; files: the mapped libraries and assemblies; shared memory:
the runtime's double-mapped JIT code and X's shared pictures). At the end a table per run, and one line
per run: the resident set at minute 5, at the end, and the growth between them.

    bench/autoplay-memory.py --minutes 60 --displays 61 62 \\
        --run main=/tmp/main-build --run tc0=/tmp/my-build:DOTNET_TieredCompilation=0

A --run is NAME=DIR[:VAR=VALUE,...]: DIR holds a built Plorbix.dll (dotnet build -c Release -o DIR);
the variables are set for that game only. --csv FILE writes every sample. Each game is started with
--autoplay --seed 1 on a fresh data folder and ended with SIGTERM, as a player's log-out would.

--by-file also reads /proc/PID/smaps at every sample and prints, per run, where the resident set went
by mapping (each library or assembly by its path; [anon] the collector's regions and other anonymous
memory, [heap] the C heap, [doublemapper] the compiled code): from minute 5 to the end, and over the
largest rise from one sample to the next (a library read in for the first time shows there).
"""
import argparse, importlib.util, os, signal, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
module_spec = importlib.util.spec_from_file_location("compare_drawing", os.path.join(ROOT, "bench", "compare-drawing.py"))
cd = importlib.util.module_from_spec(module_spec)
module_spec.loader.exec_module(cd)


def sample(pid):
    """MiB: rss, anon, file, shmem; None once the process is gone."""
    try:
        fields = {}
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                k, _, v = line.partition(":")
                if k in ("VmRSS", "RssAnon", "RssFile", "RssShmem"):
                    fields[k] = int(v.split()[0]) / 1024
        return fields["VmRSS"], fields["RssAnon"], fields["RssFile"], fields["RssShmem"]
    except (FileNotFoundError, ProcessLookupError, KeyError):
        return None


def by_file(pid):
    """KiB resident per mapping name; None once the process is gone."""
    agg, name = {}, None
    try:
        with open(f"/proc/{pid}/smaps") as f:
            for line in f:
                parts = line.split()
                if not parts:
                    continue
                if "-" in parts[0] and not parts[0].endswith(":"):
                    name = parts[5] if len(parts) >= 6 else "[anon]"
                    if name.startswith("/memfd:") or "doublemapper" in name:
                        name = "[doublemapper]"
                elif parts[0] == "Rss:":
                    agg[name] = agg.get(name, 0) + int(parts[1])
    except (FileNotFoundError, ProcessLookupError):
        return None
    return agg


def print_by_file(title, a, b, top=8):
    changes = sorted(((b.get(k, 0) - a.get(k, 0), k) for k in set(a) | set(b)), key=lambda x: -abs(x[0]))
    print(f"{title}:")
    for kib, k in changes[:top]:
        if abs(kib) >= 64:
            print(f"    {kib / 1024:+6.2f} MiB  {k}")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--minutes", type=float, default=60)
    ap.add_argument("--every", type=float, default=60, help="seconds between samples")
    ap.add_argument("--displays", type=int, nargs="+", required=True, help="one X display per --run")
    ap.add_argument("--run", action="append", required=True, help="NAME=DIR[:VAR=VALUE,...]")
    ap.add_argument("--csv")
    ap.add_argument("--by-file", action="store_true", help="where the resident set went, by mapping")
    a = ap.parse_args()
    if len(a.displays) < len(a.run):
        sys.exit("needs one display per --run")

    runs = []
    for r in a.run:
        name, _, rest = r.partition("=")
        folder, _, env = rest.partition(":")
        extra = dict(kv.split("=", 1) for kv in env.split(",") if kv)
        if not os.path.exists(os.path.join(folder, "Plorbix.dll")):
            sys.exit(f"{name}: no Plorbix.dll in {folder}")
        runs.append((name, folder, extra))

    work = tempfile.mkdtemp(prefix="autoplay-memory-")
    alsa = os.path.join(work, "alsa-null.conf")
    with open(alsa, "w") as f:
        f.write("pcm.!default { type null }\n")
    xs, procs = [], []
    try:
        for n in a.displays[: len(runs)]:
            xs.append(cd.ensure_display(n))
        for (name, folder, extra), n in zip(runs, a.displays):
            data = os.path.join(work, name)
            os.makedirs(data)
            env = dict(os.environ, DISPLAY=f":{n}", ALSA_CONFIG_PATH=alsa, PULSE_SERVER="unix:/nonexistent", **extra)
            log = open(os.path.join(work, name + ".out"), "w")
            p = subprocess.Popen(["dotnet", os.path.join(folder, "Plorbix.dll"), "--autoplay", "--seed", "1", "--data-dir", data],
                                 env=env, stdout=log, stderr=subprocess.STDOUT)
            procs.append((name, p))
        t0 = time.monotonic()
        samples = {name: [] for name, _ in procs}
        files = {name: [] for name, _ in procs}
        csv = open(a.csv, "w") if a.csv else None
        if csv:
            csv.write("minute,run,rss,anon,file,shmem\n")
        next_at = 0.0
        while True:
            now = time.monotonic() - t0
            if now >= next_at:
                for name, p in procs:
                    s = sample(p.pid)
                    if s is None:
                        sys.exit(f"{name} ended early with {p.poll()}; see {work}/{name}.out")
                    samples[name].append((now / 60, *s))
                    if a.by_file:
                        files[name].append(by_file(p.pid) or {})
                    if csv:
                        csv.write(f"{now / 60:.2f},{name}," + ",".join(f"{x:.1f}" for x in s) + "\n")
                        csv.flush()
                print(f"{now / 60:6.1f} min  " + "  ".join(f"{name} {samples[name][-1][1]:.1f}" for name, _ in procs), flush=True)
                next_at += a.every
            if now >= a.minutes * 60:
                break
            time.sleep(min(1.0, max(0.0, next_at - now)))
        for name, p in procs:
            p.send_signal(signal.SIGTERM)
        for name, p in procs:
            p.wait(timeout=60)

        print()
        for name, _ in procs:
            print(f"## {name}\n\n| minute | resident | anonymous | files | shared |\n|---|---|---|---|---|")
            for m, rss, anon, file, shm in samples[name]:
                print(f"| {m:.0f} | {rss:.1f} | {anon:.1f} | {file:.1f} | {shm:.1f} |")
            print()
        if a.by_file:
            for name, _ in procs:
                s, f = samples[name], files[name]
                i5 = min(range(len(s)), key=lambda i: abs(s[i][0] - 5))
                print(f"## {name}, by mapping\n")
                print_by_file(f"minute {s[i5][0]:.0f} to {s[-1][0]:.0f}, {s[-1][1] - s[i5][1]:+.1f} MiB", f[i5], f[-1])
                if len(s) > i5 + 1:
                    j = max(range(i5 + 1, len(s)), key=lambda i: s[i][1] - s[i - 1][1])
                    print_by_file(f"the largest rise, minute {s[j - 1][0]:.0f} to {s[j][0]:.0f}, {s[j][1] - s[j - 1][1]:+.1f} MiB", f[j - 1], f[j])
                print()
        print("| run | MiB at minute 5 | at the end | growth after minute 5 |\n|---|---|---|---|")
        for name, _ in procs:
            s = samples[name]
            at5 = min(s, key=lambda x: abs(x[0] - 5))[1]
            print(f"| {name} | {at5:.1f} | {s[-1][1]:.1f} (minute {s[-1][0]:.0f}) | {s[-1][1] - at5:+.1f} |")
    finally:
        for _, p in procs:
            if p.poll() is None:
                p.kill()
        for x in xs:
            if x is not None:
                x.terminate()


if __name__ == "__main__":
    main()
