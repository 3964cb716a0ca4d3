#!/usr/bin/env bash
# Builds the release packages, each of which plays without the .NET SDK:
#   plorbix-VERSION-linux-x64.tar.gz     a native build (NativeAOT, trimmed), menu entry, icons, install.sh
#   plorbix-VERSION-windows-x64.zip      one self-contained, trimmed Plorbix.exe (no console window)
#   plorbix-VERSION-macos-arm64.zip      Plorbix.app, self-contained and trimmed
#   plorbix-VERSION-macos-x64.zip        the same for Intel Macs
# VERSION is the one in Directory.Build.props.
#
#   tools/package.sh [--out DIR] [linux] [windows] [macos]     (default: all of them, into dist/)
#
# The native build needs a C compiler and linker; run as root on Debian, the script installs what it
# lacks (gcc, libc6-dev, zlib1g-dev, and zip for the zip files) with apt-get.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
targets=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
        linux|windows|macos) targets+=("$1"); shift ;;
        -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "package.sh: unknown argument '$1' (linux, windows, macos or --out DIR)" >&2; exit 2 ;;
    esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
wants() { [[ " ${targets[*]} " == *" $1 "* ]]; }

missing=()
if wants linux && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then missing+=(gcc libc6-dev zlib1g-dev); fi
if { wants windows || wants macos; } && ! command -v zip >/dev/null 2>&1; then missing+=(zip); fi
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
        echo "package.sh: installing ${missing[*]}"
        DEBIAN_FRONTEND=noninteractive apt-get update -q
        DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
    else
        echo "package.sh: needs ${missing[*]} (install them, or run as root on Debian)" >&2
        exit 1
    fi
fi

cd "$root"
project=src/Plorbix/Plorbix.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
[ -n "$version" ] || { echo "package.sh: no version in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
id=com.tarnwick.Plorbix
echo "Plorbix $version -> $out"

publish() { # runtime, folder, extra publish properties...
    local rid=$1 dir=$2
    shift 2
    dotnet publish "$project" -c Release -r "$rid" -o "$dir" -nologo --disable-build-servers -p:DebugType=none "$@"
    rm -f "$dir"/*.pdb "$dir"/*.dbg
}

docs() { # folder: the player's README and the licences
    sed "s/@VERSION@/$version/g" packaging/README.txt > "$1/README.txt"
    cp packaging/LICENSE.txt packaging/THIRD-PARTY-NOTICES.txt "$1/"
    cp src/Plorbix/assets/fonts/OFL.txt "$1/OFL.txt"
}

zipped() { # staging folder, top folder inside it, zip file
    rm -f "$3"
    (cd "$1" && zip -q -r -X -y "$3" "$2")
}

if wants linux; then
    name=plorbix-$version-linux-x64
    pkg=$work/linux/$name
    publish linux-x64 "$pkg" -p:PublishAot=true
    docs "$pkg"
    cp packaging/linux/install.sh packaging/linux/uninstall.sh "$pkg/"
    cp packaging/linux/$id.desktop "$pkg/"
    sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/$id.metainfo.xml > "$pkg/$id.metainfo.xml"
    for size in 64 128 256 512; do
        mkdir -p "$pkg/icons/hicolor/${size}x${size}/apps"
        cp "packaging/icons/plorbix-$size.png" "$pkg/icons/hicolor/${size}x${size}/apps/$id.png"
    done
    chmod 755 "$pkg/Plorbix" "$pkg/install.sh" "$pkg/uninstall.sh"
    tar -C "$work/linux" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz"
fi

if wants windows; then
    name=plorbix-$version-windows-x64
    pkg=$work/windows/$name
    publish win-x64 "$pkg" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
    docs "$pkg"
    zipped "$work/windows" "$name" "$out/$name.zip"
    echo "$out/$name.zip"
fi

if wants macos; then
    for arch in arm64 x64; do
        name=plorbix-$version-macos-$arch
        top=$work/macos-$arch/$name
        app=$top/Plorbix.app/Contents
        publish osx-$arch "$app/MacOS" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
        mkdir -p "$app/Resources"
        sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
        printf 'APPL????' > "$app/PkgInfo"
        cp packaging/icons/plorbix.icns "$app/Resources/plorbix.icns"
        chmod 755 "$app/MacOS/Plorbix"
        docs "$top"
        zipped "$work/macos-$arch" "$name" "$out/$name.zip"
        echo "$out/$name.zip"
    done
fi
