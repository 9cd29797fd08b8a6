#!/bin/sh
# Adds Tower Runner to this user's desktop menu, started from the folder this script is in, with its icon.
#   ./add-to-menu.sh           add (again, after moving the folder)
#   ./add-to-menu.sh --remove  take the entry and the icons away again (the game's folder and progress stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/tower-runner.desktop
sizes="16 24 32 48 64 128 256"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/tower-runner.png"; done
    echo "Removed the menu entry and its icons."
    exit 0
fi
[ $# -eq 0 ] || { echo "usage: $0 [--remove]" >&2; exit 2; }
[ -x "$here/TowerRunner" ] || { echo "$here/TowerRunner is missing: run this script from the game's folder." >&2; exit 1; }
case "$here" in *'"'*|*'\'*|*'$'*|*'`'*|*'%'*|*'&'*|*'|'*) echo "The folder's name has a character a menu entry cannot hold: move it to a plainer path." >&2; exit 1 ;; esac

for s in $sizes; do
    mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
    cp "$here/icons/tower-runner-$s.png" "$data/icons/hicolor/${s}x${s}/apps/tower-runner.png"
done
mkdir -p "$data/applications"
# The entry as shipped, pointed at this folder (quoted, for a path with spaces).
sed -e "s|^Exec=.*|Exec=\"$here/TowerRunner\"|" -e "s|^Path=.*|Path=$here|" "$here/tower-runner.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Added Tower Runner to the menu ($entry)."
