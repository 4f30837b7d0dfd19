#!/usr/bin/env bash
# Builds the native Linux executable and plays a few frames of it on a virtual X server: fails when
# ahead-of-time compilation breaks, when the build warns, when the game logs an error, or when the
# picture comes out blank.
# Needs xvfb-run and the window's libraries (.ci/run installs them).
set -euo pipefail
cd "$(dirname "$0")/.."
. build/native-tools.sh
ensure_native_tools

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The publishing output stays for a look after a failure.
publish_native "$work/game" "${TMPDIR:-/tmp}/pumpwash-native-publish.log"

status=0
xvfb-run -a -s "-screen 0 1280x1024x24" "$work/game/PumpWash.Desktop" --data-dir "$work/data" --reset \
  --frames 30 --fixed-step --screenshot "$work/shot.png" >"$work/run.log" 2>&1 || status=$?
first=$(head -n 1 "$work/data/game.log" 2>/dev/null || true)
if [ "$status" -ne 0 ] || ! [[ $first == *"(native, Release)" ]]; then
  cat "$work/run.log" >&2
  echo "The native build did not run through (exit code $status; first log line: \"$first\")" >&2
  exit 1
fi
# What the compiler could not keep fails at run time, reported in the log (the save at the end, say).
if grep -E ' ERROR ' "$work/data/game.log" >&2; then
  echo "The native build logged errors" >&2
  exit 1
fi
dotnet run --file build/release-tool.cs -- check-screenshot "$work/shot.png"
echo "native build: $(du -h "$work/game/PumpWash.Desktop" | cut -f1) executable, ran 30 frames"
