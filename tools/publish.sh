#!/usr/bin/env bash
# Builds the game for players: a self-contained folder per platform (no .NET install needed), with raylib's native
# library and the content/ folder beside the program. Hot reload (--watch) is left out of these builds.
#
#   tools/publish.sh [OUT]          both platforms into OUT (default: publish/), as OUT/linux-x64/Lockbox and OUT/win-x64/Lockbox
#   RIDS=linux-x64 tools/publish.sh only the platforms named
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mkdir -p "${1:-$root/publish}" && cd "${1:-$root/publish}" && pwd)"
rids="${RIDS:-linux-x64 win-x64}"

for rid in $rids; do
    dir="$out/$rid/Lockbox"
    rm -rf "$dir"
    dotnet publish "$root/src/Lockbox.Desktop/Lockbox.Desktop.csproj" -c Release -r "$rid" --self-contained true \
        -p:LockboxPublished=true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -o "$dir" --nologo -v q
    cp -r "$root/content" "$dir/content"
    case "$rid" in
        win-*) native="$dir/raylib.dll" ;;
        osx-*) native="$dir/libraylib.dylib" ;;
        *) native="$dir/libraylib.so" ;;
    esac
    [ -f "$native" ] || { echo "publish: raylib's native library is missing from $dir" >&2; exit 1; }
    echo "$rid: $dir ($(du -sh "$dir" | cut -f1))"
done
