#!/bin/sh
# Installs Twirl Isles for this user, like any desktop game: the game goes to
# $XDG_DATA_HOME/twirl-isles (usually ~/.local/share/twirl-isles), the menu entry and the icons to the
# user's XDG folders, and a "twirl-isles" command to ~/.local/bin. Nothing needs root.
# Run it from the unpacked folder: ./install.sh     Undo with: ./uninstall.sh (your progress is kept).
set -eu
here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
game=$data/twirl-isles
bin=$HOME/.local/bin

[ -x "$here/TwirlIsles" ] || { echo "install.sh: TwirlIsles is missing beside this script" >&2; exit 1; }

# The game itself: a fresh copy replaces an older version (saves live elsewhere and are never touched).
if [ "$here" != "$game" ]; then
  rm -rf "$game.new"
  mkdir -p "$game.new"
  cp -R "$here"/. "$game.new"/
  rm -rf "$game"
  mv "$game.new" "$game"
fi

# Icons at every size, in the hicolor theme every desktop looks in.
for png in "$game"/icons/*.png; do
  size=$(basename "$png" .png)
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/twirl-isles.png"
done

# The menu entry. Exec is quoted and escaped as the desktop entry format asks, so any folder name works.
quoted=$(printf '%s' "$game/TwirlIsles" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$data/applications"
entry=$data/applications/twirl-isles.desktop
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$game/TwirlIsles" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$game/twirl-isles.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

# A command for terminals.
mkdir -p "$bin"
ln -sf "$game/TwirlIsles" "$bin/twirl-isles"

# Let the desktop notice (each tool is optional).
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Twirl Isles is installed: find it in your desktop's Games menu, or run twirl-isles."
echo "Game files: $game"
