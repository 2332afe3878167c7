#!/bin/sh
# Puts Ironmaul in the desktop's application menu for this user: the entry points at the launcher of
# this unpacked folder (run it again after moving the folder). ./install-desktop-entry.sh --remove takes it out.
set -eu
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/ironmaul.desktop" "$icons/ironmaul.png"
  echo "removed Ironmaul from the application menu"
  exit 0
fi
here=$(dirname "$(readlink -f "$0")")
case "$here" in *"
"*) echo "install-desktop-entry.sh: the folder's path holds a line break; move the folder and try again" >&2; exit 2 ;; esac
# Exec= quoting of the desktop entry format: the path in double quotes with " ` $ \ escaped, and every
# backslash of the result doubled once more because the value itself is an escaped string.
quoted=$(printf '%s/ironmaul' "$here" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$apps" "$icons"
cp "$here/ironmaul.png" "$icons/ironmaul.png"
{ grep -v '^Exec=' "$here/ironmaul.desktop"; printf 'Exec="%s"\n' "$quoted"; } > "$apps/ironmaul.desktop"
echo "added Ironmaul to the application menu ($apps/ironmaul.desktop)"
