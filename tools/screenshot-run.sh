#!/usr/bin/env bash
# Takes a picture of a run in progress: starts the game under its own Xvfb, presses Play and
# steers with real X input (xdotool), and lets the game write the PNG at frame 540.
# Usage: tools/screenshot-run.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-run.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
display=:$((50 + RANDOM % 40))
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
dotnet "$dll" --screenshot "$out" --frames 540 --data-dir "$data" >/dev/null &
game=$!
window=$(xdotool search --sync --name TubeDive | head -1)
sleep 3
# Play sits at (0, -330) on the 1080x1920 canvas: (270, 645) in the 540x960 window.
xdotool mousemove --window "$window" 270 645 mousedown 1; sleep 0.15; xdotool mouseup 1
sleep 1.2
# Touch the swipe hint and drag right.
xdotool mousemove --window "$window" 270 760 mousedown 1; sleep 0.3
for x in 280 300 330 360 390 420 440; do xdotool mousemove --window "$window" "$x" 760; sleep 0.1; done
wait "$game"
xdotool mouseup 1 || true
echo "wrote $out"
