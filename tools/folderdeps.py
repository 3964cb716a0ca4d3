#!/usr/bin/env python3
"""Counts the type references that cross between the game's folders.

    python3 tools/folderdeps.py [-v] [SRC_DIR]   (default: src/Plorbix; -v names the types per pair)

Every top-level folder of SRC_DIR is a game folder (but platform/, the engine before it had its own
project, and assets/). A type belongs to the folder whose file declares
it (class, struct, record, enum, interface, delegate; nested types too). Each file is stripped of
comments, strings and characters; then every identifier in it that names a type of another folder
counts once per occurrence (not after a dot, which is a member, nor before "(" without "new", which
is a method, nor before "=", which is a name being declared or assigned), as a reference from the file's folder to that folder. A name declared in
the file's own folder counts as its own, and a name declared in several other folders is left out.
Prints one line per folder pair with a count, then the total.
"""
import os, re, sys
from collections import defaultdict

args = [a for a in sys.argv[1:] if a != "-v"]
verbose = "-v" in sys.argv[1:]
src = args[0] if args else "src/Plorbix"
folders = sorted(d for d in os.listdir(src) if os.path.isdir(os.path.join(src, d)) and d not in ("bin", "obj", "assets", "platform"))

def strip(code):
    # Comments, verbatim/raw/interpolated strings are all removed as text; what is left are tokens.
    code = re.sub(r'"""[\s\S]*?"""', '""', code)
    code = re.sub(r'//[^\n]*|/\*[\s\S]*?\*/', ' ', code)
    code = re.sub(r'@"(?:[^"]|"")*"', '""', code)
    code = re.sub(r'\$?"(?:[^"\\\n]|\\.)*"', '""', code)
    code = re.sub(r"'(?:[^'\\\n]|\\.)'", "' '", code)
    return code

files = defaultdict(list)
for f in folders:
    for root, dirs, names in os.walk(os.path.join(src, f)):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        files[f] += [os.path.join(root, n) for n in names if n.endswith(".cs")]

decl = re.compile(r'\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,\s]+?)\s+([A-Z]\w*)')
owners = defaultdict(set)
text = {}
for f in folders:
    for path in files[f]:
        text[path] = strip(open(path, encoding="utf-8").read())
        for name in decl.findall(text[path]):
            owners[name].add(f)

counts = defaultdict(int)
names = defaultdict(lambda: defaultdict(int))
for f in folders:
    for path in files[f]:
        code = text[path]
        for m in re.finditer(r'\b[A-Z]\w*\b', code):
            tok = m.group()
            before, after = code[:m.start()].rstrip(), code[m.end():].lstrip()
            # A member (KSound.Pause, x.Result) or a call or declaration of a method of that name is no type.
            if before.endswith(".") or (after.startswith("(") and not before.endswith("new")): continue
            # The name a field, property or variable is declared or assigned under is no type either.
            if after.startswith("=") and not after.startswith("=="): continue
            o = owners.get(tok)
            if not o or f in o or len(o) != 1: continue
            counts[(f, next(iter(o)))] += 1
            names[(f, next(iter(o)))][tok] += 1

total = 0
for (a, b), n in sorted(counts.items()):
    back = counts.get((b, a), 0)
    print(f"{a:8} -> {b:8} {n:4}" + ("   (both ways)" if back else ""))
    total += n
    if verbose:
        print("      " + ", ".join(f"{t} {k}" for t, k in sorted(names[(a, b)].items(), key=lambda x: -x[1])))
print(f"total {total} references across {len(counts)} folder pairs; "
      f"{sum(1 for (a, b) in counts if (b, a) in counts and a < b)} pairs both ways")
