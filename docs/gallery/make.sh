#!/usr/bin/env bash
# Makes the README's gallery: four pictures of the real window, played by scripts on fixed frames.
#
#   docs/gallery/make.sh
#
# Runs the desktop program (Release) on a virtual display of its own (Xvfb, 1280 x 960, so the window is
# 540 x 960) and writes docs/gallery/*.png:
#   first-screen.png  a new game's first minute: the tutorial's merge hint
#   full-lot.png      a full lot, the track full of racing cars
#   popup.png         the daily challenges
#   second-area.png   the second area
# The busy pictures start from a data folder written by GalleryScenes with the game's own saves.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
trap 'kill "${xvfb_pid:-}" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/LapLot.Desktop" -v q -nologo >/dev/null
dotnet build -c Release "$here/GalleryScenes" -v q -nologo >/dev/null
game=$root/src/LapLot.Desktop/bin/Release/net10.0/LapLot.Desktop.dll
scenes=$here/GalleryScenes/bin/Release/net10.0/GalleryScenes.dll

for n in $(seq 120 180); do
  [[ -e /tmp/.X$n-lock || -e /tmp/.X11-unix/X$n ]] || break
done
Xvfb ":$n" -screen 0 1280x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [[ -e /tmp/.X11-unix/X$n ]] && break; sleep 0.1; done
export DISPLAY=":$n"

# Plays SCRIPT (one action a line, as --script reads it) on DATA_DIR for FRAMES frames.
play() {
  local data=$1 frames=$2 script=$3
  printf '%s\n' "$script" >"$work/script.txt"
  dotnet "$game" --data-dir "$data" --seed 7 --fixed-step --instant-sdk --frames "$frames" --script "$work/script.txt" \
    || { echo "the game stopped with exit code $?; its log: $data/laplot.log" >&2; exit 1; }
}

# A new game: two cars bought, and the first-run tutorial showing how to merge them.
mkdir -p "$work/new"
play "$work/new" 420 "$(cat <<SCRIPT
200 click buyButton
240 click buyButton
400 screenshot $here/first-screen.png
SCRIPT
)"

dotnet "$scenes" "$work/busy" >/dev/null

play "$work/busy" 700 "$(cat <<SCRIPT
400 screenshot $here/full-lot.png
450 click openPromptButton
560 screenshot $here/popup.png
600 click challengeCloseButton
SCRIPT
)"

play "$work/busy" 1000 "$(cat <<SCRIPT
200 click levelButton1
900 screenshot $here/second-area.png
SCRIPT
)"

echo "Gallery written to $here"
