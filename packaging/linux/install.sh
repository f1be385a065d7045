#!/usr/bin/env bash
# Installs Cinderwing for the current user from this unpacked folder, so that it appears in the
# desktop's menu: the game goes to ~/.local/share/cinderwing-game (beside, never into, the
# progress folder ~/.local/share/cinderwing), its desktop entry to
# ~/.local/share/applications and its icon to ~/.local/share/icons/hicolor/scalable/apps.
#   ./install.sh             install (again, over an earlier install)
#   ./install.sh --uninstall remove what the install put in place (progress is kept)
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
# The XDG rules ignore a relative XDG_DATA_HOME.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
game="$data/cinderwing-game"
entry="$data/applications/cinderwing.desktop"
icon="$data/icons/hicolor/scalable/apps/cinderwing.svg"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf -- "$game"
  rm -f -- "$entry" "$icon"
  refresh
  echo "Cinderwing removed (your progress is kept)."
  exit 0
fi

if [ ! -x "$here/Cinderwing.Desktop" ]; then
  echo "Run this from the unpacked cinderwing folder (Cinderwing.Desktop not found next to it)." >&2
  exit 1
fi

mkdir -p "$data/applications" "$(dirname "$icon")"
if [ "$here" != "$game" ]; then
  rm -rf -- "$game.new"
  cp -R -- "$here" "$game.new"
  rm -rf -- "$game"
  mv -- "$game.new" "$game"
fi
cp -- "$here/cinderwing.svg" "$icon"

# The command is quoted, so a path with spaces works: inside the quotes a quote, backslash, dollar
# or backtick takes a backslash, a percent sign is doubled, and then (the file's own string rule)
# every backslash is doubled.
exe="$game/Cinderwing.Desktop"
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
cat > "$entry.tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Cinderwing
Comment=Steer a huge winged creature through a city and wreck it
Exec="$quoted"
Icon=cinderwing
Terminal=false
Categories=Game;ActionGame;
DESKTOP
mv -- "$entry.tmp" "$entry"
refresh
echo "Cinderwing installed in $game; it is in the desktop's menu under Games."
