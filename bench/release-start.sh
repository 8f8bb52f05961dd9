#!/usr/bin/env bash
# Start-up of the released Linux build against the build `dotnet run` starts, side by side:
# launch to first frame (the moment the first frame's screenshot is written) and peak memory (max RSS),
# on a first start (cold: the art is painted and cached) and a second one (warm: the cache is read).
#
#   bench/release-start.sh [RUNS]        (default 7 runs each, interleaved; medians reported)
#
# Needs a display (DISPLAY, or Xvfb on PATH: one is started on :47). Builds what it measures:
#   dev   the Debug build of src/TwirlIsles.Desktop, run as `dotnet run` runs it (dotnet TwirlIsles.Desktop.dll)
#   aot   the linux-x64 release (Native AOT, as tools/release.sh packs it)
#   r2r   the same release built trimmed single-file with ReadyToRun code instead of AOT (what the other
#         platforms ship, since AOT cannot cross-compile from Linux)
#   jit   trimmed single-file without ReadyToRun (trimming drops the framework's precompiled code)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
runs=${1:-7}
work=$(mktemp -d "${TMPDIR:-/tmp}/twirl-start.XXXXXX")
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :47 -screen 0 1280x1100x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  export DISPLAY=:47
  sleep 1
fi

project=src/TwirlIsles.Desktop/TwirlIsles.Desktop.csproj
dotnet build "$project" -c Debug -nologo -v q >/dev/null
common=(-c Release -r linux-x64 --self-contained -p:DebugType=none -p:DebugSymbols=false -nologo -v q)
dotnet publish "$project" "${common[@]}" -p:PublishAot=true -p:StripSymbols=true -o "$work/aot" >/dev/null
dotnet publish "$project" "${common[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true -o "$work/r2r" >/dev/null
dotnet publish "$project" "${common[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true -o "$work/jit" >/dev/null

declare -A cmd=(
  [dev]="dotnet $root/src/TwirlIsles.Desktop/bin/Debug/net10.0/TwirlIsles.Desktop.dll"
  [aot]="$work/aot/TwirlIsles.Desktop"
  [r2r]="$work/r2r/TwirlIsles.Desktop"
  [jit]="$work/jit/TwirlIsles.Desktop"
)
# Each build starts twice on a fresh save folder: cold (the art is painted and cached) and warm (read back).
declare -A ms=() kb=()
run() { # build, key
  local v=$1 key=$2 start first
  start=$(date +%s%N)
  first=$(/usr/bin/time -f "%M" -o "$work/rss" ${cmd[$v]} --frames 1 --screenshot "$work/shot.png" --settings "$work/save/save.txt" 2>/dev/null \
    | while IFS= read -r line; do case "$line" in *"screenshot "*) date +%s%N ;; esac; done)
  [ -n "$first" ] || { echo "$v drew no first frame" >&2; exit 1; }
  ms[$key]+="$(( (first - start) / 1000000 )) "
  kb[$key]+="$(tail -n 1 "$work/rss") "
}
for ((i = 0; i < runs; i++)); do
  for v in dev aot r2r jit; do
    rm -rf "$work/save"
    run "$v" "$v cold"
    run "$v" "$v warm"
  done
done
median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
printf '%-10s %22s %18s   %s\n' build "first frame (median)" "peak RSS (median)" "all runs, ms"
for v in dev aot r2r jit; do
  for k in cold warm; do
    printf '%-10s %19s ms %15s MB   %s\n' "$v $k" "$(echo "${ms[$v $k]}" | median)" "$(( $(echo "${kb[$v $k]}" | median) / 1024 ))" "${ms[$v $k]}"
  done
done
