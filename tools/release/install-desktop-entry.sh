#!/bin/sh
# Adds Kerbside Motors to the desktop's application menu: its .desktop entry, pointing at the game in this folder,
# and its icon, both in the user's own data folder (nothing outside the home folder is touched).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
# Exec holds the full path in quotes, so the entry works from any folder and a path with spaces is fine. The few
# characters the desktop entry rules would need escaped inside quotes (and sed's |) are refused instead.
case "$here" in
  *'"'*|*'`'*|*'$'*|*'\'*|*'|'*) echo "The game's folder path has a character a desktop entry cannot hold: $here" >&2; exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/kerbside-motors.png" "$data/icons/hicolor/256x256/apps/kerbside-motors.png"
sed -e "s|^Exec=.*|Exec=\"$here/kerbside-motors\"|" "$here/kerbside-motors.desktop" > "$data/applications/kerbside-motors.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
echo "Kerbside Motors is in the application menu ($data/applications/kerbside-motors.desktop)."
