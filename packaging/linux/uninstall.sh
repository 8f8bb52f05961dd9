#!/bin/sh
# Removes what install.sh put in the user's folders. Progress (the save in
# $XDG_DATA_HOME/TwirlIsles, usually ~/.local/share/TwirlIsles) is kept: delete that folder yourself to
# forget it.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
game=$data/twirl-isles

rm -f "$data/applications/twirl-isles.desktop"
for dir in "$data"/icons/hicolor/*/apps; do
  rm -f "$dir/twirl-isles.png"
done
link=$HOME/.local/bin/twirl-isles
if [ -L "$link" ]; then rm -f "$link"; fi
# Only the folder install.sh made (it holds the game's executable), never anything else.
if [ -x "$game/TwirlIsles" ]; then rm -rf "$game"; fi

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Twirl Isles is uninstalled. Your progress is still in $data/TwirlIsles (delete it to forget it)."
