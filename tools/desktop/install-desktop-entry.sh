#!/bin/sh
# Puts Lanternvale in the desktop's application menu for the current user, pointing at this folder.
# Run it again after moving the folder; remove with --uninstall.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/lanternvale.desktop" "$icons/lanternvale.png"
  echo "Removed the Lanternvale menu entry."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/lanternvale.png" "$icons/lanternvale.png"
# The Exec key quotes the path: inside quotes \, ", ` and $ take a backslash, and the file's own string
# escaping doubles every backslash again; % is doubled for the field codes.
quoted=$(printf '%s' "$here/Lanternvale" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
EXECLINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXECLINE"]; next } { print }' \
  "$here/lanternvale.desktop" > "$apps/lanternvale.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Installed: $apps/lanternvale.desktop"
