#!/usr/bin/env bash
# Photographs the level-complete screen with the new-obstacle panel: starts the game under its
# own Xvfb on a fresh save (MapLevel_1 first, which brings in the first obstacle kind), presses
# Play and touches the swipe hint with real X input (xdotool), and lets the character walk the
# middle of the road. Level 1 has only floating obstacles, which take tubes but never end the
# run, so the level is won; the dive follows by itself. Nobody presses NEXT, so the complete
# screen stays open with its picture, and the game writes the PNG at frame 4500.
# (The bot of --autoplay presses NEXT as soon as the button takes a press, before the picture
# has faded in: with --autoplay --seed 3 the screen opens at about frame 3290 and starts to
# close at about frame 3337, with the picture still half transparent.)
# Usage: tools/screenshot-complete.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-complete.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
log="$data/tubedive.log"
# A display number nobody holds (another run may be using its own Xvfb).
n=$((50 + RANDOM % 40))
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((50 + RANDOM % 40)); done
display=:$n
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
dotnet "$dll" --screenshot "$out" --frames 4500 --data-dir "$data" >/dev/null &
game=$!
window=$(xdotool search --sync --name TubeDive | head -1)
sleep 3
# Play sits at (0, -330) on the 1080x1920 canvas: (270, 645) in the 540x960 window. A busy
# machine may still be loading the level at the first press, so press three times (once the
# play screen is up, a press there is a touch of the swipe hint).
for _ in 1 2 3; do
    xdotool mousemove --window "$window" 270 645 mousedown 1; sleep 0.15; xdotool mouseup 1
    sleep 1
done
# The swipe hint takes touches only once it has grown in: tap it a few times. Steering follows
# the finger's movement, so taps after the walk has begun keep the character in the middle.
for _ in 1 2 3 4 5 6; do
    xdotool mousemove --window "$window" 270 760 mousedown 1; sleep 0.15; xdotool mouseup 1
    sleep 0.3
done
wait "$game"
# CheckShowIARAndDo logs "3" when a finished attempt goes on to its result screen.
grep -q '\[info\] 3$' "$log" || echo "warning: the level did not end (no result in the log)" >&2
echo "wrote $out"
