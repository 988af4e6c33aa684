#!/usr/bin/env bash
# Runs every test of Wobblepot on this machine, installing first whatever system package the
# tests need and the machine lacks: a virtual X display and scripted input for the window tests,
# software OpenGL, the window libraries, sound, fonts for Latin and Chinese text, and Redis for
# the server tests. Needs the .NET 10 SDK on PATH. Ends with one line: "N passed, N failed".
#
#   ./test.sh            install what is missing, then run the tests
#   ./test.sh --no-install   only run the tests (say what is missing, install nothing)
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

install=1
case "${1:-}" in
  --no-install) install=0 ;;
  "") ;;
  *) echo "usage: ./test.sh [--no-install]" >&2; exit 2 ;;
esac

# The packages, one concern a line; README.md says what each is for.
packages=(
  xvfb xauth xdotool x11-xkb-utils xclip
  libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  fontconfig fonts-dejavu-core fonts-wqy-microhei
  redis-server openssl
)

installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'
}

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"
  elif command -v sudo >/dev/null 2>&1; then sudo "$@"
  else return 127
  fi
}

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do installed "$p" || missing+=("$p"); done
  # The ALSA library is libasound2t64 on newer Ubuntu and libasound2 elsewhere; either will do.
  if ! installed libasound2t64 && ! installed libasound2; then missing+=("ALSA"); fi
else
  echo "== not a Debian-like system (no dpkg): install by hand the equivalents of: ${packages[*]} libasound2"
fi

if [ ${#missing[@]} -eq 0 ]; then
  echo "== every system package the tests need is installed; nothing to install"
elif [ "$install" -eq 0 ]; then
  echo "== missing system packages (not installing, --no-install): ${missing[*]}"
else
  echo "== installing missing system packages: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  if ! as_root apt-get update -qq; then
    echo "Could not install the packages the tests need (this needs root or sudo). Install them with:" >&2
    echo "  apt-get install ${packages[*]} libasound2" >&2
    exit 1
  fi
  want=()
  for p in "${missing[@]}"; do
    if [ "$p" = ALSA ]; then
      if apt-cache show libasound2t64 >/dev/null 2>&1; then want+=(libasound2t64); else want+=(libasound2); fi
    else
      want+=("$p")
    fi
  done
  apt_log=$(mktemp)
  if ! as_root apt-get install -y -qq --no-install-recommends "${want[@]}" >"$apt_log" 2>&1; then
    cat "$apt_log" >&2
    echo "Could not install: ${want[*]}" >&2
    exit 1
  fi
  rm -f "$apt_log"
  fc-cache -f >/dev/null 2>&1 || true
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed to run the tests: dotnet is not on PATH." >&2
  exit 1
fi
echo "== dotnet $(dotnet --version)"

# The window tests start their own Xvfb display when DISPLAY is unset; a DISPLAY that names a
# server which does not answer (a stale one from a closed session) would fail every window test.
if [ -n "${DISPLAY:-}" ] && ! xdotool getdisplaygeometry >/dev/null 2>&1; then
  echo "== DISPLAY=$DISPLAY does not answer; the window tests start their own display"
  unset DISPLAY
fi

# The published downloads are tested here only (publishing takes a minute): the archives are
# made into a folder of the test's own, unpacked and run from there.
export WOBBLEPOT_PUBLISH_TESTS=1

echo "== running every test"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test Wobblepot.slnx 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line over every test assembly's "Passed!  - Failed: 0, Passed: 85, Skipped: 0, ...".
awk '/(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
