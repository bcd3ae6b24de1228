#!/usr/bin/env bash
# Makes the packages players download: a self-contained build of the game (its own .NET
# runtime, the window library's native parts for the system, the content folder, a short
# README) in one archive per system.
# Usage: tools/package.sh RID OUTDIR    RID: linux-x64, win-x64, osx-arm64 or all
# Writes OUTDIR/TubeDive-<version>-<rid>.tar.gz (.zip for Windows) and prints each one's size.
# The framework's own assemblies are trimmed (TrimMode=partial); the game's assemblies and the
# libraries they use are kept whole, as they look types and methods up by name (components'
# callbacks, JSON of saved records and settings). Linux adds a .desktop file, the icon and a
# script that puts both in the user's menu.
set -euo pipefail
rid=${1:?RID: linux-x64, win-x64, osx-arm64 or all}
out=${2:?output folder}
here=$(cd "$(dirname "$0")/.." && pwd)
case "$rid" in
    all) rids=(linux-x64 win-x64 osx-arm64) ;;
    linux-x64 | win-x64 | osx-arm64) rids=("$rid") ;;
    *) echo "unknown RID '$rid': linux-x64, win-x64, osx-arm64 or all" >&2; exit 2 ;;
esac
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$here/Directory.Build.props" | head -n 1)
version=${version:-0.0.0}

for r in "${rids[@]}"; do
    name="TubeDive-$version-$r"
    stage=$(mktemp -d)
    trap 'rm -rf "$stage"' EXIT
    echo "Building $name"
    dotnet publish "$here/src/TubeDive" -c Release -r "$r" --self-contained \
        -p:PublishTrimmed=true -p:TrimMode=partial \
        -p:SuppressTrimAnalysisWarnings=true \
        -p:JsonSerializerIsReflectionEnabledByDefault=true \
        -p:DebugType=none -p:DebugSymbols=false \
        -o "$stage/$name" >"$stage/publish.log" 2>&1 || {
        cat "$stage/publish.log" >&2
        echo "publishing $name failed" >&2
        exit 1
    }

    # Players get no debugging files of the native libraries either.
    find "$stage/$name" -name '*.pdb' -delete
    cp "$here/packaging/README.txt" "$stage/$name/README.txt"
    case "$r" in
        linux-*)
            cp "$here/packaging/tubedive.desktop" "$stage/$name/"
            cp "$here/packaging/install-desktop-entry.sh" "$stage/$name/"
            cp "$here/content/art/icon.svg" "$stage/$name/tubedive.svg"
            chmod +x "$stage/$name/TubeDive" "$stage/$name/install-desktop-entry.sh"
            ;;
        osx-*) chmod +x "$stage/$name/TubeDive" ;;
    esac

    case "$r" in
        win-*)
            archive="$out/$name.zip"
            rm -f "$archive"
            if command -v zip >/dev/null 2>&1; then
                (cd "$stage" && zip -qr "$archive" "$name")
            else
                (cd "$stage" && python3 -m zipfile -c "$archive" "$name")
            fi
            ;;
        *)
            archive="$out/$name.tar.gz"
            tar -C "$stage" -czf "$archive" "$name"
            ;;
    esac
    unpacked=$(du -sm "$stage/$name" | cut -f1)
    packed=$(du -m "$archive" | cut -f1)
    echo "$archive: ${packed} MB (${unpacked} MB unpacked)"
    rm -rf "$stage"
    trap - EXIT
done
