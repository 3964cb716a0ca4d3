#!/usr/bin/env python3
"""What the C heap holds over a long run, from a heaptrack recording: the bytes still allocated at each
moment, and which allocations grew between two moments, by size and by the stack that made them.

    heaptrack -o /tmp/run dotnet DIR/Plorbix.dll --autoplay --seed 1 --fixed-dt 0.05 --frames 100000000
    cat /proc/PID/maps > /tmp/run.maps          # while it runs: names the graphics library's frames
    bench/heaptrack-live.py /tmp/run.zst --every 60 --sizes 65552 350464
    bench/heaptrack-live.py /tmp/run.zst --maps /tmp/run.maps --grown 120 900

--every prints, that often (seconds), the bytes held and how many allocations of each --sizes are held
(the graphics driver's 64 KiB scene blocks come and go with every frame; subtract them to see a trend).
--grown T1 T2 lists the allocations held at T2 and not at T1, largest first, with their stacks. Frames in
libraries with symbols (Raylib, glibc) are named from --maps; the driver's and the runtime's are not.
--fixed-dt with --frames runs the game faster than real time, so many games fit in a short recording.
"""
import argparse, bisect, collections, os, subprocess, sys


def read(path):
    if path.endswith(".zst"):
        # A recording still being written ends in a cut frame: what came before it is still read.
        p = subprocess.Popen(["zstd", "-dc", path], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, errors="replace")
        yield from p.stdout
        p.wait()
    else:
        with open(path, errors="replace") as f:
            yield from f


class Symbols:
    def __init__(self, maps):
        self.bases, self.tables = {}, {}
        if maps:
            for line in open(maps):
                p = line.split()
                if len(p) >= 6 and p[2] == "00000000":
                    self.bases.setdefault(p[5], int(p[0].split("-")[0], 16))

    def table(self, path):
        if path not in self.tables:
            rows = []
            for flag in ([], ["-D"]):
                out = subprocess.run(["nm", "-C", *flag, path], capture_output=True, text=True).stdout
                for line in out.splitlines():
                    q = line.split(" ", 2)
                    if len(q) == 3 and q[1] in "TtWw" and q[0].strip():
                        rows.append((int(q[0], 16), q[2]))
            rows.sort()
            self.tables[path] = ([a for a, _ in rows], [n for _, n in rows])
        return self.tables[path]

    def name(self, addr, module):
        base = self.bases.get(module)
        if base is None:
            return f"0x{addr:x}"
        off = addr - base
        starts, names = self.table(module)
        i = bisect.bisect_right(starts, off) - 1
        return f"{names[i]}+0x{off - starts[i]:x}" if i >= 0 else f"+0x{off:x}"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("file")
    ap.add_argument("--every", type=float, default=60)
    ap.add_argument("--sizes", type=int, nargs="*", default=[])
    ap.add_argument("--grown", type=float, nargs=2, metavar=("T1", "T2"))
    ap.add_argument("--maps")
    ap.add_argument("--top", type=int, default=12)
    a = ap.parse_args()

    strings, ips, traces, allocs = [""], [None], [None], []
    held = collections.Counter()
    snaps, total, next_print = {}, 0, a.every * 1000
    wanted = sorted(a.grown) if a.grown else []
    by_size = collections.Counter()
    # The recording's lines: s string, i frame, t stack, a allocation kind, + made, - freed, c clock (ms).
    for line in read(a.file):
        k = line[0]
        if k in "+-":
            try:
                ai = int(line[2:], 16)
            except ValueError:
                continue
            d = 1 if k == "+" else -1
            held[ai] += d
            size = allocs[ai][0]
            total += d * size
            by_size[size] += d
        elif k == "a":
            _, s, t = line.split()
            allocs.append((int(s, 16), int(t, 16)))
        elif k == "t":
            _, ip, parent = line.split()
            traces.append((int(ip, 16), int(parent, 16)))
        elif k == "i":
            p = line.split()
            ips.append((int(p[1], 16), int(p[2], 16), [int(p[j], 16) for j in range(3, len(p) - 2, 3)]))
        elif k == "s":
            strings.append(line.rstrip("\n").split(" ", 2)[2] if line.count(" ") >= 2 else "")
        elif k == "c":
            now = int(line[2:], 16)
            while wanted and now >= wanted[0] * 1000:
                snaps[wanted.pop(0)] = held.copy()
            if now >= next_print:
                print(f"{now / 60000:6.1f} min  held {total / 1048576:7.2f} MiB  " + "  ".join(f"{s} B x{by_size[s]}" for s in a.sizes), flush=True)
                while next_print <= now:
                    next_print += a.every * 1000

    if not a.grown:
        return
    if len(snaps) < 2:
        sys.exit("the recording ends before the second --grown moment")
    sym = Symbols(a.maps)

    def stack(t, depth=16):
        out = []
        while t and len(out) < depth:
            ip, parent = traces[t]
            addr, mod, frames = ips[ip]
            module = strings[mod] if mod < len(strings) else "?"
            out.append((strings[frames[0]] if frames else sym.name(addr, module)) + f"  [{os.path.basename(module)}]")
            t = parent
        return out

    t1, t2 = sorted(a.grown)
    first, second = snaps[t1], snaps[t2]
    grown = collections.Counter()
    for ai in set(first) | set(second):
        n = second.get(ai, 0) - first.get(ai, 0)
        if n:
            grown[ai] = n * allocs[ai][0]
    print(f"\nheld at {t2:.0f} s and not at {t1:.0f} s: {sum(grown.values()) / 1048576:+.2f} MiB")
    for ai, b in grown.most_common(a.top):
        size, t = allocs[ai]
        print(f"\n{b / 1024:+.1f} KiB: {second.get(ai, 0) - first.get(ai, 0):+d} of {size} B")
        for f in stack(t):
            print("    " + f)


if __name__ == "__main__":
    main()
