#!/usr/bin/env bash
# Makes the downloads of Wobblepot into dist/: the game for each platform as one archive a player
# unpacks and starts (the program, its native libraries, a README and the licence notices; on
# Linux a menu entry and the icon too), the room server for Linux as one program with an example
# systemd unit, and SHA256SUMS of every archive. Each program carries its own .NET runtime, so
# nothing needs installing where it runs. Needs the .NET 10 SDK (and tar) on PATH.
#
#   ./publish.sh                       every target
#   ./publish.sh linux-x64 server      some: linux-x64 win-x64 osx-arm64 osx-x64 server
#   ./publish.sh --out DIR ...         into DIR instead of dist/
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

all_targets=(linux-x64 win-x64 osx-arm64 osx-x64 server)
out="$root/dist"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64|server) targets+=("$1"); shift ;;
    *) echo "unknown target '$1'; the targets are: ${all_targets[*]}" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all_targets[@]}")

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed to publish: dotnet is not on PATH." >&2
  exit 1
fi

# The builds keep their own bin/obj under artifacts/, apart from the working tree's, so a publish
# never disturbs a build or a test run going on beside it, and the next publish is incremental.
build="$root/artifacts/publish"
stage="$build/stage"
mkdir -p "$out" "$build"

# One version for everything: Directory.Build.props.
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "No <Version> in Directory.Build.props." >&2; exit 1; }
echo "== Wobblepot $version into $out"

echo "== the packaging helper"
dotnet build tools/Wobblepot.Packaging -c Release --artifacts-path "$build" -v quiet -nologo >/dev/null
packaging="$build/bin/Wobblepot.Packaging/release/Wobblepot.Packaging.dll"
pack() { dotnet "$packaging" "$@"; }

# Publishes a project for a runtime into a fresh folder: self-contained, one program file, the
# native libraries beside it, no debug files.
publish() {
  local project=$1 rid=$2 into=$3; shift 3
  rm -rf "$into"
  dotnet publish "$project" -c Release -r "$rid" --self-contained --artifacts-path "$build" -o "$into" -nologo -v quiet \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false -p:DebugType=none -p:GenerateDocumentationFile=false \
    "$@" >"$build/publish-$rid.log" 2>&1 || { cat "$build/publish-$rid.log" >&2; echo "Publishing $project for $rid failed." >&2; exit 1; }
  # Readable by everyone who unpacks it, whatever the package cache's files were.
  chmod -R u=rwX,go=rX "$into"
}

# The game: trimmed, but only the .NET libraries (TrimMode=partial). Our own assemblies and the
# packages not marked trimmable stay whole: components, timers and remote calls are found by
# reflection on the game's own types, which a full trim would cut away. The trim analysis warns
# about exactly those lookups, so its warnings are off here. JSON by reflection stays allowed.
# Compiled ahead (ReadyToRun): a trimmed library loses the precompiled code the runtime ships
# with, and without it the game takes nearly twice as long to show its first frame.
game_trim=(-p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true -p:JsonSerializerIsReflectionEnabledByDefault=true)

game() {
  local rid=$1 name="Wobblepot-$version-$1"
  local dir="$stage/$name"
  echo "== game for $rid"
  publish src/Desktop "$rid" "$dir" "${game_trim[@]}"
  local exe=Wobblepot start join
  case "$rid" in
    win-*)
      exe=Wobblepot.exe
      mv "$dir/Wobblepot.Desktop.exe" "$dir/$exe"
      start="Double-click Wobblepot.exe. Windows may ask once whether to run a program from the
internet: choose \"More info\", then \"Run anyway\". A console window opens beside the game
and shows its log; closing the game closes it."
      join="  Wobblepot.exe --server 192.168.1.20:27015" ;;
    osx-*)
      mv "$dir/Wobblepot.Desktop" "$dir/$exe"
      start="Open a terminal in this folder and run ./Wobblepot. macOS may refuse a program from the
internet the first time: allow it in System Settings, Privacy & Security, then run it again.
The program is not signed; if macOS stops it at once, sign it for this Mac yourself:
  xattr -dr com.apple.quarantine . && codesign --force --sign - Wobblepot libraylib.dylib"
      join="  ./Wobblepot --server 192.168.1.20:27015" ;;
    *)
      mv "$dir/Wobblepot.Desktop" "$dir/$exe"
      start="Run ./Wobblepot in this folder (or double-click it). ./add-to-menu.sh puts it in your
desktop's application menu with its icon (./add-to-menu.sh --remove takes it out again).
It needs an X11 desktop (XWayland under Wayland), OpenGL and fonts, which desktops have."
      join="  ./Wobblepot --server 192.168.1.20:27015" ;;
  esac
  readme "$root/packaging/game/README.txt" "$dir/README.txt" "$start" "$join"
  pack notices "$dir/THIRD-PARTY-NOTICES.txt" "$build/obj/Wobblepot.Desktop/project.assets.json" "$rid"
  case "$rid" in
    win-*)
      pack zip "$out/$name.zip" "$dir"
      echo "   $out/$name.zip" ;;
    *)
      if [[ "$rid" == linux-* ]]; then
        pack icon "$dir/wobblepot.png"
        cp "$root/packaging/linux/wobblepot.desktop" "$root/packaging/linux/add-to-menu.sh" "$dir/"
        chmod 755 "$dir/add-to-menu.sh"
      fi
      chmod 755 "$dir/$exe"
      archive "$name"
      echo "   $out/$name.tar.gz" ;;
  esac
}

server() {
  local name="wobblepot-server-$version-linux-x64"
  local dir="$stage/$name"
  echo "== room server for linux-x64"
  # Not trimmed: the Redis directory and its client library read and write JSON and types by
  # reflection. Compressed inside the one file instead.
  publish src/Server linux-x64 "$dir" -p:EnableCompressionInSingleFile=true
  mv "$dir/Wobblepot.Server" "$dir/wobblepot-server"
  chmod 755 "$dir/wobblepot-server"
  cp "$root/packaging/server/wobblepot-server.service" "$root/packaging/server/server.conf" "$dir/"
  readme "$root/packaging/server/README.txt" "$dir/README.txt" "" ""
  pack notices "$dir/THIRD-PARTY-NOTICES.txt" "$build/obj/Wobblepot.Server/project.assets.json" linux-x64
  archive "$name"
  echo "   $out/$name.tar.gz"
}

# A README template with its @VERSION@, @START@ and @SERVER@ filled in.
readme() {
  local template=$1 to=$2 start=$3 server=$4 text
  text=$(<"$template")
  text=${text//@VERSION@/$version}
  text=${text//@START@/$start}
  text=${text//@SERVER@/$server}
  printf '%s\n' "$text" >"$to"
}

# A .tar.gz of one staged folder, owned by nobody in particular, so it unpacks as the player.
archive() {
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$1.tar.gz" "$1"
}

for t in "${targets[@]}"; do
  case "$t" in
    server) server ;;
    *) game "$t" ;;
  esac
done

echo "== SHA256SUMS"
(
  cd "$out"
  shopt -s nullglob
  files=(Wobblepot-"$version"-*.tar.gz Wobblepot-"$version"-*.zip wobblepot-server-"$version"-*.tar.gz)
  if command -v sha256sum >/dev/null 2>&1; then sha256sum "${files[@]}"; else shasum -a 256 "${files[@]}"; fi >SHA256SUMS
  for f in "${files[@]}"; do printf '   %-48s %s\n' "$f" "$(du -h "$f" | cut -f1)"; done
)
