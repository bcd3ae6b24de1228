#!/usr/bin/env bash
# Photographs the fail screen: starts the game under its own Xvfb on a save whose first level is
# MapLevel_2, presses Play and swipes right on the swipe hint with real X input (xdotool), so
# the character walks into the road block at x 2.75, z 71 and the run is lost.
# The game writes the PNG at frame 1500, with the fail screen fully open.
# Usage: tools/screenshot-fail.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-fail.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
log="$data/tubedive.log"
cat >"$data/prefs.json" <<'JSON'
{"int":{"IS_REVIEW":0,"CURRENT_LEVEL":1},"float":{},"string":{"LEVEL_DATA":"{\"levelList\":[2,1,3,4,5,6,7],\"currentLevelId\":0}"}}
JSON
# A display number nobody holds (another run may be using its own Xvfb).
n=$((50 + RANDOM % 40))
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((50 + RANDOM % 40)); done
display=:$n
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
dotnet "$dll" --screenshot "$out" --frames 1500 --data-dir "$data" >/dev/null &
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
# The swipe hint takes touches only once it has grown in, so swipe right on it again and again:
# the first swipe it takes starts the walk, the next ones steer. Steering follows the finger's
# movement, so the character soon sits at the right edge (x 4), in line with the road block at
# z 71 (under 6 s of walking), and is lost there. Stop once the game logs "Fail".
for _ in $(seq 1 20); do
    grep -q '\[info\] Fail$' "$log" 2>/dev/null && break
    xdotool mousemove --window "$window" 270 760 mousedown 1; sleep 0.15
    for x in 330 400 470 530; do xdotool mousemove --window "$window" "$x" 760; sleep 0.08; done
    xdotool mouseup 1; sleep 0.15
done
for _ in $(seq 1 200); do
    grep -q '\[info\] Fail$' "$log" 2>/dev/null && break
    kill -0 "$game" 2>/dev/null || break
    sleep 0.1
done
wait "$game"
grep -q '\[info\] Fail$' "$log" || echo "warning: the run was not lost (no fail in the log)" >&2
echo "wrote $out"
