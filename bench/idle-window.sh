#!/usr/bin/env bash
# The game's window at rest, beside the window library's bare window of the same size, in one run:
# CPU (share of one core), resident memory and the first frame, for each, a few times over.
#
#   bench/idle-window.sh [RUNS] [SECONDS] [HEIGHT]
#
# Each program runs on its own in turn (never both at once) on a virtual display of this script's own
# (Xvfb, software rendering) HEIGHT pixels high, where the game's window is as tall as the screen up to
# 960 and portrait; the bare window gets the same size. The game is on a fresh data folder at its first screen. CPU and memory
# are read from /proc over the middle of each run, after start-up has settled.
set -euo pipefail

runs=${1:-3}
seconds=${2:-20}
height=${3:-960}
height=$((height > 960 ? 960 : height))
width=$(( (height * 540 + 480) / 960 ))
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'kill "${xvfb_pid:-}" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/LapLot.Desktop" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/BareWindow" -v q -nologo >/dev/null
game=$root/src/LapLot.Desktop/bin/Release/net10.0/LapLot.Desktop.dll
bare=$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll

for n in $(seq 120 180); do
  [[ -e /tmp/.X$n-lock || -e /tmp/.X11-unix/X$n ]] || break
done
Xvfb ":$n" -screen 0 "1280x${height}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [[ -e /tmp/.X11-unix/X$n ]] && break; sleep 0.1; done
export DISPLAY=":$n"

ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
rss_mb() { awk '/^VmRSS/ { printf "%d", $2 / 1024 }' "/proc/$1/status"; }

# Starts a program, waits out its start-up, then measures the middle half of its run: "cpu% rssMB".
measure() {
  local out=$1; shift
  "$@" >"$out" 2>&1 &
  local pid=$!
  local settle=$((seconds / 4)) span=$((seconds / 2))
  sleep "$settle"
  local t0 c0 t1 c1
  t0=$(date +%s.%N); c0=$(cpu_ticks "$pid")
  sleep "$span"
  t1=$(date +%s.%N); c1=$(cpu_ticks "$pid")
  local rss; rss=$(rss_mb "$pid")
  wait "$pid" || true
  awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$ticks" -v rss="$rss" \
    'BEGIN { printf "%.0f %d\n", 100 * (c1 - c0) / hz / (t1 - t0), rss }'
}

first_frame() { grep -o 'First frame shown [0-9]*' "$1" | head -1 | grep -o '[0-9]*$'; }

printf 'Window %d x %d, %d runs of %d s each; CPU and memory over the middle %d s.\n' "$width" "$height" "$runs" "$seconds" $((seconds / 2))
printf '%-6s %-5s %8s %8s %12s\n' program run 'CPU %' 'RSS MB' 'first frame'
for run in $(seq "$runs"); do
  read -r cpu rss < <(measure "$work/bare.out" dotnet "$bare" "$width" "$height" "$seconds")
  printf '%-6s %-5s %8s %8s %9s ms\n' bare "$run" "$cpu" "$rss" "$(first_frame "$work/bare.out")"
  data=$work/data$run
  mkdir -p "$data"
  read -r cpu rss < <(measure "$work/game.out" dotnet "$game" --data-dir "$data" --frames $((seconds * 60)) --verbose)
  printf '%-6s %-5s %8s %8s %9s ms\n' game "$run" "$cpu" "$rss" "$(first_frame "$data/laplot.log")"
done
