#!/usr/bin/env bash
# Builds the player releases of Twirl Isles: one archive per platform, named with the game's version.
#
#   tools/release.sh [--out DIR] [PLATFORM ...]
#
# PLATFORM is any of linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64 (default: all five). Archives go to
# DIR (default artifacts/release): TwirlIsles-<version>-<platform>.tar.gz for Linux and macOS, .zip for
# Windows. Each holds a self-contained, trimmed build (no .NET needed on the player's machine), the native
# raylib library beside it, the game's content files, LICENSE.txt, THIRD-PARTY-NOTICES.txt and a
# README.txt for players; Linux adds the desktop entry, icons and install.sh/uninstall.sh; macOS
# packs "Twirl Isles.app" with its icon; the Windows executable carries the icon.
#
# linux-x64 is compiled ahead of time (Native AOT): it starts faster than `dotnet run`'s build, with less
# memory, and draws the same (bench/release-start.sh measures it). The others are trimmed single-file
# builds with ReadyToRun code (as quick to start), since Native AOT cannot cross-compile from Linux.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

all=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
out=artifacts/release
platforms=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) platforms+=("$1"); shift ;;
    *) echo "release: unknown platform or option '$1' (platforms: ${all[*]})" >&2; exit 2 ;;
  esac
done
[ ${#platforms[@]} -gt 0 ] || platforms=("${all[@]}")

project=src/TwirlIsles.Desktop/TwirlIsles.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "release: the desktop project sets no Version" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/twirl-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')

echo "release: Twirl Isles $version for ${platforms[*]}"
dotnet run -c Release --project tools/Icons -- "$work/icons" >/dev/null

# The .NET runtime's own licence and notices, which every self-contained build carries inside it.
runtime_notice() {
  local f
  f=$(ls -d "$packages"/microsoft.netcore.app.runtime.*/*/"$1" 2>/dev/null | head -n 1)
  [ -n "$f" ] || { echo "release: the .NET runtime pack's $1 was not found under $packages" >&2; exit 1; }
  printf '%s' "$f"
}

archive_zip() { # folder-parent name archive
  if command -v zip >/dev/null 2>&1; then
    (cd "$1" && rm -f "$3" && zip -qrX "$3" "$2")
  else
    python3 - "$1" "$2" "$3" <<'PY'
import os, sys, zipfile
base, name, dest = sys.argv[1:]
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED) as z:
    for d, _, files in os.walk(os.path.join(base, name)):
        for f in sorted(files):
            p = os.path.join(d, f)
            z.write(p, os.path.relpath(p, base))
PY
  fi
}

archive_tar() { # folder-parent name archive
  tar -C "$1" --owner=0 --group=0 --numeric-owner --sort=name -czf "$3" "$2"
}

for rid in "${platforms[@]}"; do
  name="TwirlIsles-$version-$rid"
  pub="$work/publish/$rid"
  stage="$work/stage/$rid"
  args=(-c Release -r "$rid" --self-contained -p:DebugType=none -p:DebugSymbols=false -o "$pub" -nologo -v q)
  case "$rid" in
    linux-x64) args+=(-p:PublishAot=true -p:StripSymbols=true) ;;
    win-x64) args+=(-p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true "-p:ApplicationIcon=$work/icons/twirl-isles.ico") ;;
    *) args+=(-p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true) ;;
  esac
  echo "release: building $rid"
  dotnet publish "$project" "${args[@]}"
  rm -f "$pub"/*.dbg "$pub"/*.pdb

  case "$rid" in
    win-*) exe=TwirlIsles.exe; built=TwirlIsles.Desktop.exe; native=raylib.dll ;;
    osx-*) exe=TwirlIsles; built=TwirlIsles.Desktop; native=libraylib.dylib ;;
    *) exe=TwirlIsles; built=TwirlIsles.Desktop; native=libraylib.so ;;
  esac
  [ -f "$pub/$built" ] || { echo "release: $rid built no $built" >&2; exit 1; }
  if [ ! -f "$pub/$native" ]; then
    echo "release: WARNING: $rid has no $native — the raylib package ships none for this platform;" >&2
    echo "release:          put one at packaging/native/$rid/$native to include it." >&2
    [ -f "packaging/native/$rid/$native" ] && cp "packaging/native/$rid/$native" "$pub/$native"
  fi

  rm -rf "$stage"
  dir="$stage/$name"
  mkdir -p "$dir"
  # Where the game's own files go: the folder itself, or the executable's folder inside the .app bundle.
  game="$dir"
  if [[ "$rid" == osx-* ]]; then
    app="$dir/Twirl Isles.app/Contents"
    game="$app/MacOS"
    mkdir -p "$game" "$app/Resources"
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    cp "$work/icons/twirl-isles.icns" "$app/Resources/twirl-isles.icns"
  fi
  cp -R "$pub"/. "$game"/
  mv "$game/$built" "$game/$exe"
  [[ "$rid" == win-* ]] || chmod 755 "$game/$exe"

  find "$game" -type f \( -name '*.so' -o -name '*.dylib' \) -exec chmod 755 {} +
  cp LICENSE "$dir/LICENSE.txt"
  cp packaging/THIRD-PARTY-NOTICES.txt "$dir/THIRD-PARTY-NOTICES.txt"
  cp "$(runtime_notice LICENSE.TXT)" "$dir/dotnet-LICENSE.txt"
  cp "$(runtime_notice THIRD-PARTY-NOTICES.TXT)" "$dir/dotnet-THIRD-PARTY-NOTICES.txt"
  case "$rid" in
    linux-*) start='Run ./install.sh once to add Twirl Isles to your desktop'"'"'s Games menu (and a twirl-isles
command); ./uninstall.sh removes it again. Or just start ./TwirlIsles from this folder.' ;;
    win-*) start='Double-click TwirlIsles.exe. You can keep this folder anywhere; delete it to remove the game.' ;;
    osx-*) start='Drag "Twirl Isles.app" to your Applications folder and open it. The first time, macOS may say it
cannot check the developer: Control-click the app, choose Open, then Open again.' ;;
  esac
  text=$(<packaging/README-player.txt)
  text=${text//@VERSION@/$version}
  text=${text//@START@/$start}
  if [[ "$rid" == win-* ]]; then printf '%s\n' "$text" | sed 's/$/\r/' > "$dir/README.txt"; else printf '%s\n' "$text" > "$dir/README.txt"; fi

  chmod 644 "$dir"/*.txt
  if [[ "$rid" == linux-* ]]; then
    cp packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
    chmod 755 "$dir/install.sh" "$dir/uninstall.sh"
    # The window's class is its first title, which names the version: the desktop matches the window to
    # this entry by it.
    sed "s/@VERSION@/$version/g" packaging/linux/twirl-isles.desktop > "$dir/twirl-isles.desktop"
    mkdir -p "$dir/icons"
    cp "$work/icons/png/"*.png "$dir/icons/"
  fi

  rm -f "$out/$name".tar.gz "$out/$name".zip
  if [[ "$rid" == win-* ]]; then
    archive_zip "$stage" "$name" "$out/$name.zip"
    echo "release: $out/$name.zip"
  else
    archive_tar "$stage" "$name" "$out/$name.tar.gz"
    echo "release: $out/$name.tar.gz"
  fi
done
