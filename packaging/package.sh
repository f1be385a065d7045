#!/usr/bin/env bash
# Builds the game's package for one platform from this machine:
#   packaging/package.sh win-x64      -> build/packages/cinderwing-win-x64.zip
#   packaging/package.sh osx-arm64    -> build/packages/cinderwing-osx-arm64.tar.gz (Cinderwing.app inside)
#   packaging/package.sh linux-x64    -> build/packages/cinderwing-linux-x64.tar.gz (with install.sh)
# Each is self-contained (it carries the .NET runtime) and compiled ahead of time with the runtime
# into one image. Nothing is run: a package for another system is only built.
set -euo pipefail

rid=${1:-}
case "$rid" in
  win-x64|osx-arm64|linux-x64) ;;
  *) echo "usage: $0 win-x64|osx-arm64|linux-x64" >&2; exit 2 ;;
esac

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/build/packages"
stage="$out/stage-$rid"
rm -rf "$stage"
mkdir -p "$out"

dotnet publish "$root/src/Cinderwing.Desktop" -c Release -r "$rid" --self-contained true \
  -o "$stage/game" --nologo -v quiet

case "$rid" in
  win-x64)
    archive="$out/cinderwing-$rid.zip"
    rm -f "$archive"
    (cd "$stage/game" && python3 - "$archive" <<'PY'
import os, sys, zipfile
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk("."):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.join("Cinderwing", os.path.relpath(path, ".")))
PY
    )
    ;;
  osx-arm64)
    app="$stage/Cinderwing.app"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp -R "$stage/game/." "$app/Contents/MacOS/"
    cp "$root/packaging/macos/Info.plist" "$app/Contents/Info.plist"
    chmod +x "$app/Contents/MacOS/Cinderwing.Desktop"
    archive="$out/cinderwing-$rid.tar.gz"
    tar -czf "$archive" -C "$stage" Cinderwing.app
    ;;
  linux-x64)
    dir="$stage/cinderwing"
    mv "$stage/game" "$dir"
    cp "$root/packaging/linux/install.sh" "$root/packaging/linux/cinderwing.svg" "$dir/"
    chmod +x "$dir/install.sh" "$dir/Cinderwing.Desktop"
    archive="$out/cinderwing-$rid.tar.gz"
    tar -czf "$archive" -C "$stage" cinderwing
    ;;
esac
rm -rf "$stage"
echo "$archive $(du -h "$archive" | cut -f1)"
