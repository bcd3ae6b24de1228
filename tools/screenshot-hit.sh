#!/usr/bin/env bash
# Photographs a hit on a tall stack: starts the game with --debug under its own Xvfb, presses
# Play and touches the swipe hint with real X input (xdotool), grows the stack with the debug
# key T (ten tubes a press), then keeps pressing Y (a hit at height 1 taking one tube) so that
# the stack is tilting and bending when the game writes the PNG at frame 600.
# Usage: tools/screenshot-hit.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-hit.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
display=:$((50 + RANDOM % 40))
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
dotnet "$dll" --debug --screenshot "$out" --frames 600 --data-dir "$data" >/dev/null &
game=$!
window=$(xdotool search --sync --name TubeDive | head -1)
sleep 3
# Play sits at (0, -330) on the 1080x1920 canvas: (270, 645) in the 540x960 window.
xdotool mousemove --window "$window" 270 645 mousedown 1; sleep 0.15; xdotool mouseup 1
sleep 1.2
# Touch the swipe hint and keep the finger down.
xdotool mousemove --window "$window" 270 760 mousedown 1; sleep 0.3
for _ in 1 2 3 4; do xdotool key --window "$window" t; sleep 0.3; done
while kill -0 "$game" 2>/dev/null; do xdotool key --window "$window" y 2>/dev/null || true; sleep 0.25; done
wait "$game" || true
echo "wrote $out"
