#!/usr/bin/env bash
# Photographs a hit on a tall stack: starts the game with --debug, presses Play and touches the
# swipe hint with real X input (xdotool), grows the stack with the debug key T (ten tubes a
# press), then keeps pressing Y (a hit at height 1 taking one tube) so that the stack is
# bursting, tilting and bending when the game writes the PNG at frame 600.
# Usage: tools/screenshot-hit.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-hit.png}
source "$(dirname "$0")/window-session.sh"
start_game "$out" 600 --debug
press_play
# Keep the finger on the swipe hint.
xdotool mousemove --window "$window" 270 760 mousedown 1
sleep 0.3
for _ in 1 2 3 4; do xdotool key --window "$window" t; sleep 0.3; done
while kill -0 "$game" 2>/dev/null; do xdotool key --window "$window" y 2>/dev/null || true; sleep 0.25; done
wait "$game" || true
echo "wrote $out"
