#!/bin/sh
# Removes what install.sh put in place, as written down in installed.txt beside this script, newest
# first: its files, and the folders it made once they are empty. The player's data stays.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
record="$here/installed.txt"
quiet=no
[ "${1:-}" = "--quiet" ] && quiet=yes
if [ ! -f "$record" ]; then echo "uninstall.sh: $record is missing: nothing to remove" >&2; exit 1; fi

list=$(tac "$record")
printf '%s\n' "$list" | while IFS= read -r p; do
    [ -n "$p" ] || continue
    if [ -L "$p" ]; then
        # The command's link goes only while it still points at this game.
        [ "$(readlink "$p")" = "$here/Plorbix" ] && rm -f "$p"
    elif [ -f "$p" ]; then
        rm -f "$p"
    elif [ -d "$p" ]; then
        rmdir "$p" 2>/dev/null || echo "Kept $p: it holds files that are not the game's"
    fi
done
[ "$quiet" = yes ] || echo "Plorbix is removed. Your scores and settings are kept in ${XDG_DATA_HOME:-$HOME/.local/share}/Plorbix."
