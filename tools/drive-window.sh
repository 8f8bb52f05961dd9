#!/usr/bin/env bash
# Starts the desktop app under a virtual X server, clicks the middle of its window (a real press and
# release, long enough for the game to see), then saves a screenshot of the whole virtual screen.
#
#   tools/drive-window.sh [out.png] [-- extra app options]
#
# Environment: WIDTH, HEIGHT (window, default 540x960), WAIT (seconds before the click, default 8: the game builds its art first),
# AFTER (seconds after the click before the screenshot, default 2), CLICK_X, CLICK_Y (window pixels,
# default the centre), CONFIG (Debug or Release).
# Needs Xvfb, xdotool and ImageMagick's import (apt-get install -y xvfb xdotool imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-drive-window.png}"
[ $# -gt 0 ] && shift
[ "${1:-}" = "--" ] && shift
width="${WIDTH:-540}"; height="${HEIGHT:-960}"
wait_s="${WAIT:-8}"; after_s="${AFTER:-2}"; config="${CONFIG:-Debug}"

for tool in Xvfb xdotool import dotnet; do
  command -v "$tool" >/dev/null 2>&1 || { echo "drive-window: $tool is not installed" >&2; exit 2; }
done

dotnet build src/TwirlIsles.Desktop -c "$config" --nologo -v q >/dev/null
dll="src/TwirlIsles.Desktop/bin/$config/net10.0/TwirlIsles.Desktop.dll"

n=""
for d in $(seq 90 120); do
  if [ ! -e "/tmp/.X11-unix/X$d" ] && [ ! -e "/tmp/.X$d-lock" ]; then n=$d; break; fi
done
[ -n "$n" ] || { echo "drive-window: no free X display number" >&2; exit 2; }

save_dir="$(mktemp -d)"
save="$save_dir/save.txt"
Xvfb ":$n" -screen 0 "$((width > 1280 ? width : 1280))x$((height + 140))x24" -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
app_pid=""
cleanup() {
  # The app saves on SIGTERM: let it finish before its save folder goes.
  [ -n "$app_pid" ] && { kill "$app_pid" 2>/dev/null; wait "$app_pid" 2>/dev/null; } || true
  kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$save_dir"
}
trap cleanup EXIT
export DISPLAY=":$n"
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done

dotnet "$dll" --width "$width" --height "$height" --settings "$save" "$@" &
app_pid=$!

win=""
for _ in $(seq 100); do
  win="$(xdotool search --name "Twirl Isles" 2>/dev/null | head -n 1 || true)"
  [ -n "$win" ] && break
  sleep 0.1
done
[ -n "$win" ] || { echo "drive-window: the window did not appear" >&2; exit 1; }

sleep "$wait_s"
xdotool mousemove --window "$win" "${CLICK_X:-$((width / 2))}" "${CLICK_Y:-$((height / 2))}"
xdotool mousedown 1
sleep 0.08
xdotool mouseup 1
sleep "$after_s"

import -window root "$out"
echo "drive-window: screenshot saved to $out"
