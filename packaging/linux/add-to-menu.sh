#!/bin/sh
# Adds Wobblepot to this user's application menu, pointing at the game in this folder:
# the menu entry goes to ~/.local/share/applications and the icon to the user's icon theme.
# Run it again after moving the folder; ./add-to-menu.sh --remove takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/wobblepot.desktop"
icon="$data/icons/hicolor/256x256/apps/wobblepot.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Wobblepot is no longer in the menu."
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/wobblepot.png" "$icon"
# The entry names the game by its full path, quoted as the desktop entry format asks.
escaped=$(printf '%s' "$here/Wobblepot" | sed 's/[\\"`$]/\\&/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$escaped" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/wobblepot.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Wobblepot is in the menu ($entry)."
