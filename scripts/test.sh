#!/usr/bin/env bash
# The three test loops, each a set of test projects (tests/*.slnf):
#   scripts/test.sh unit     engine, levels and game unit tests, in seconds, with no display at all
#   scripts/test.sh proofs   the long proofs over the content: bots, generated maps, kill loops, garbage
#   scripts/test.sh window   the real executable, played under a virtual display of its own
#   scripts/test.sh          what CI runs: the build with the analysers as errors, the house style
#                            (.editorconfig), then all three loops, every one run whatever the one before gave
# Each loop builds first. Extra arguments go to `dotnet test` (e.g. --filter FullyQualifiedName~Bot).
# The window loop installs what it needs (a virtual X display, Mesa, libXi, xdotool, openbox, wmctrl, zip, xclip)
# when it is missing. With CI=true a missing tool is an error: a run that skipped the window tests must
# not pass for green.
set -euo pipefail
cd "$(dirname "$0")/.."

loops=(unit proofs window)
case "${1:-}" in
  unit|proofs|window) loops=("$1"); shift ;;
esac

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# The desktop window tests close and minimise the game through a window manager.
command -v openbox >/dev/null 2>&1 || need+=(openbox)
command -v wmctrl >/dev/null 2>&1 || need+=(wmctrl)
# The release tests build the archives: the Windows and macOS ones are zip files.
command -v zip >/dev/null 2>&1 || need+=(zip)
# The sound test hears the game through a private sound server's null sink.
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
# The share window tests put a code on the clipboard as another program would.
command -v xclip >/dev/null 2>&1 || need+=(xclip)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
# The pointer sampler reads the server's raw button events through libXi; without it a tap is missed.
[ -e /usr/lib/x86_64-linux-gnu/libXi.so.6 ] || [ -e /usr/lib/aarch64-linux-gnu/libXi.so.6 ] || need+=(libxi6)
if [ ${#need[@]} -gt 0 ] && [[ " ${loops[*]} " == *" window "* ]]; then
  echo "test.sh: installing ${need[*]}"
  SUDO=""
  if [ "$(id -u)" != 0 ] && command -v sudo >/dev/null 2>&1; then SUDO="sudo"; fi
  export DEBIAN_FRONTEND=noninteractive
  if ! { $SUDO apt-get install -y --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
      || { $SUDO apt-get update >/dev/null 2>&1 && $SUDO apt-get install -y --no-install-recommends "${need[@]}" >/dev/null; }; }; then
    if [ "${CI:-}" = true ]; then
      echo "test.sh: could not install ${need[*]}, which the window tests need" >&2
      exit 1
    fi
    echo "test.sh: could not install ${need[*]}; window tests will be skipped" >&2
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK is needed (https://dot.net); dotnet is not on PATH" >&2
  exit 1
fi
# global.json asks for a .NET 10 SDK; without one every dotnet command below would fail less clearly.
if ! dotnet --version >/dev/null 2>&1; then
  echo "test.sh: global.json asks for a .NET 10 SDK (10.0.100 or later); installed:" >&2
  dotnet --list-sdks >&2 || true
  exit 1
fi

dotnet build RollRecall.slnx -c Release -warnaserror --nologo -v quiet
if [ ${#loops[@]} -gt 1 ]; then
  # The house style: `dotnet format RollRecall.slnx` fixes what this reports.
  if ! dotnet format RollRecall.slnx --verify-no-changes --no-restore; then
    echo "test.sh: the code is not in the house style; run: dotnet format RollRecall.slnx" >&2
    exit 1
  fi
fi

failed=()
for loop in "${loops[@]}"; do
  echo "test.sh: the $loop loop"
  start=$SECONDS
  # A test that hangs is stopped and named rather than holding the run (and CI) forever.
  run=(dotnet test "tests/$loop.slnf" -c Release --no-build --nologo --blame-hang-timeout 10m --blame-hang-dump-type none "$@")
  case "$loop" in
    unit|proofs)
      # No display for these, whoever runs them: a test that opens a window fails instead of opening it
      # on the desktop (the test projects also take the display away from themselves, see
      # tests/Shared/Headless/NoDisplay.cs).
      env -u DISPLAY -u WAYLAND_DISPLAY "${run[@]}" || failed+=("$loop")
      ;;
    window)
      # The pictures the window tests keep for people to look at go to one folder per run, said here once.
      export RR_LOOK_DIR="${RR_LOOK_DIR:-$(date -u +%Y%m%d-%H%M%S)-$$}"
      case "$RR_LOOK_DIR" in
        /*) echo "test.sh: window test pictures to look at: $RR_LOOK_DIR" ;;
        *) echo "test.sh: window test pictures to look at: ${TMPDIR:-/tmp}/rr-shots/$RR_LOOK_DIR" ;;
      esac
      if command -v xvfb-run >/dev/null 2>&1; then
        # The window tests need no display from outside: they run under their own, whatever DISPLAY says.
        env -u DISPLAY -u WAYLAND_DISPLAY xvfb-run -a -s "-screen 0 1600x1200x24 -noreset" "${run[@]}" || failed+=("$loop")
      else
        "${run[@]}" || failed+=("$loop")
      fi
      ;;
  esac
  echo "test.sh: the $loop loop took $((SECONDS - start)) s"
done
if [ ${#failed[@]} -gt 0 ]; then
  echo "test.sh: failed: ${failed[*]}" >&2
  exit 1
fi
