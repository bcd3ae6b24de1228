#!/usr/bin/env bash
# Takes a picture of a run in progress: presses Play and steers with real X input (xdotool), and
# lets the game write the PNG at frame 540.
# Usage: tools/screenshot-run.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-run.png}
source "$(dirname "$0")/window-session.sh"
start_game "$out" 540
press_play
# Touch the swipe hint and drag right.
xdotool mousemove --window "$window" 270 760 mousedown 1
sleep 0.3
for x in 280 300 330 360 390 420 440; do xdotool mousemove --window "$window" "$x" 760; sleep 0.1; done
wait "$game"
xdotool mouseup 1 || true
echo "wrote $out"
