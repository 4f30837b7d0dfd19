#!/usr/bin/env bash
# Start-up of the native Linux build against the JIT builds, under Xvfb and Mesa's software renderer.
# Each build is launched RUNS times (default 5), in turns, each from a fresh record for FRAMES frames
# (default 600, about ten seconds). Per build it prints the medians of: launch to first frame (the
# game's own log line, measured from the process start), the longest frame after the first, and the
# number of frames over 50 ms; frame times come from Mesa's HUD dump (one value per presented frame).
#   build/startup-bench.sh [RUNS] [FRAMES]
# Builds: native (ahead of time), jit (the framework-dependent Release build, as `dotnet run -c
# Release` runs it) and r2r (self-contained, trimmed, ReadyToRun: what the Windows and macOS archives
# hold, built here for Linux).
set -euo pipefail
cd "$(dirname "$0")/.."
. build/native-tools.sh
ensure_native_tools
runs=${1:-5}
frames=${2:-600}

work=${BENCH_DIR:-$(mktemp -d)}
mkdir -p "$work"
echo "Building into $work ..."
publish_native "$work/native" "$work/native.log"
publish_game "$work/jit" "$work/jit.log" linux-x64 --no-self-contained -p:PublishAot=false
publish_game "$work/r2r" "$work/r2r.log" linux-x64 --self-contained -p:PublishAot=false -p:PublishTrimmed=true -p:PublishReadyToRun=true
builds=(native jit r2r)

display=${BENCH_DISPLAY:-}
if [ -z "$display" ]; then
  for n in $(seq 90 140); do [ -e /tmp/.X11-unix/X$n ] || { display=:$n; break; }; done
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  sleep 1
fi

: >"$work/results"
for run in $(seq 1 "$runs"); do
  for b in "${builds[@]}"; do
    dir=$work/run-$b-$run
    rm -rf "$dir"
    mkdir -p "$dir/hud"
    DISPLAY=$display GALLIUM_HUD=frametime GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR="$dir/hud" \
      "$work/$b/PumpWash.Desktop" --data-dir "$dir/data" --reset --frames "$frames" >"$dir/out.log" 2>&1
    first=$(grep -oE 'First frame drawn after [0-9]+ ms' "$dir/data/game.log" | grep -oE '[0-9]+' | head -n 1)
    # The HUD's first value runs from the creation of the GL context, which the first-frame figure covers.
    read -r longest slow < <(tail -n +2 "$dir"/hud/frametime* | awk '{ if ($1 > m) m = $1; if ($1 > 50) s++ } END { printf "%.1f %d\n", m, s }')
    echo "$b $first $longest $slow" >>"$work/results"
    echo "run $run $b: first frame ${first} ms, longest frame ${longest} ms, ${slow} frames over 50 ms"
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo
echo "medians over $runs runs of $frames frames (load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)):"
printf '%-8s %18s %20s %20s\n' build "first frame (ms)" "longest frame (ms)" "frames over 50 ms"
for b in "${builds[@]}"; do
  f=$(awk -v b="$b" '$1 == b { print $2 }' "$work/results" | median)
  l=$(awk -v b="$b" '$1 == b { print $3 }' "$work/results" | median)
  s=$(awk -v b="$b" '$1 == b { print $4 }' "$work/results" | median)
  printf '%-8s %18s %20s %20s\n' "$b" "$f" "$l" "$s"
done
