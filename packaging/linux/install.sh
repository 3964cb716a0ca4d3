#!/bin/sh
# Installs Plorbix for the current user, no root needed: the game in ~/.local/lib/plorbix, the command
# ~/.local/bin/plorbix, the menu entry, its icons and the software-centre description under
# ${XDG_DATA_HOME:-~/.local/share}. Every file and folder it makes is written down in
# ~/.local/lib/plorbix/installed.txt, which ~/.local/lib/plorbix/uninstall.sh removes again, and nothing else.
# Running it again replaces the installed version. The player's own data (scores, settings, the saved
# game) is never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
id=com.tarnwick.Plorbix
lib="$HOME/.local/lib/plorbix"
bin="$HOME/.local/bin"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac

for f in Plorbix libraylib.so assets "$id.desktop" "$id.metainfo.xml" icons uninstall.sh; do
    if [ ! -e "$here/$f" ]; then echo "install.sh: $here/$f is missing: unpack the whole archive and run install.sh from it" >&2; exit 1; fi
done
# The menu entry names the game by its full path; keep that path one a desktop reads without quoting rules.
case "$lib" in *[\"\`\$\\%\ ]*|*"
"*) echo "install.sh: cannot install under $lib (the path holds a space or one of \" \` \$ \\ %)" >&2; exit 1 ;; esac

if [ -e "$lib" ]; then
    if [ -x "$lib/uninstall.sh" ] && [ -f "$lib/installed.txt" ]; then
        echo "Replacing the installed Plorbix"
        "$lib/uninstall.sh" --quiet
    else
        echo "install.sh: $lib exists and was not made by install.sh; leaving it alone" >&2
        exit 1
    fi
fi

made=$(mktemp)
done_ok=no
# A failure part way removes what was made so far, so nothing half installed stays behind.
cleanup() {
    if [ "$done_ok" != yes ]; then
        tac "$made" | while IFS= read -r p; do
            if [ -L "$p" ] || [ -f "$p" ]; then rm -f "$p"; elif [ -d "$p" ]; then rmdir "$p" 2>/dev/null || true; fi
        done
    fi
    rm -f "$made"
}
trap cleanup EXIT
trap 'exit 1' INT TERM HUP

folder() {
    [ -d "$1" ] && return 0
    folder "$(dirname "$1")"
    mkdir "$1"
    printf '%s\n' "$1" >> "$made"
}

put() { # source, target, mode
    folder "$(dirname "$2")"
    cp "$1" "$2"
    chmod "$3" "$2"
    printf '%s\n' "$2" >> "$made"
}

folder "$lib"
printf '%s\n' "$lib/installed.txt" >> "$made"
put "$here/Plorbix" "$lib/Plorbix" 755
put "$here/libraylib.so" "$lib/libraylib.so" 644
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
for f in LICENSE.txt OFL.txt THIRD-PARTY-NOTICES.txt README.txt; do
    if [ -f "$here/$f" ]; then put "$here/$f" "$lib/$f" 644; fi
done
(cd "$here" && find assets -type f | LC_ALL=C sort) | while IFS= read -r f; do put "$here/$f" "$lib/$f" 644; done

for png in "$here"/icons/hicolor/*/apps/"$id.png"; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    put "$png" "$share/icons/hicolor/$size/apps/$id.png" 644
done
put "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml" 644

folder "$share/applications"
sed "s|^Exec=.*|Exec=$lib/Plorbix|" "$here/$id.desktop" > "$share/applications/$id.desktop"
printf '%s\n' "$share/applications/$id.desktop" >> "$made"

folder "$bin"
if [ -e "$bin/plorbix" ] || [ -L "$bin/plorbix" ]; then
    echo "Note: $bin/plorbix already exists and is left as it is; start the game with $lib/Plorbix"
else
    ln -s "$lib/Plorbix" "$bin/plorbix"
    printf '%s\n' "$bin/plorbix" >> "$made"
fi

cp "$made" "$lib/installed.txt"
done_ok=yes
echo "Plorbix is installed: find it in your desktop's menu, or run $lib/Plorbix"
echo "To remove it: $lib/uninstall.sh"
