#!/usr/bin/env bash
# Photographs the rating panel: starts the game under its own Xvfb with a remote value that
# offers the rating on every finished attempt (show_in_app_review 1, so the very first one),
# on a save whose first level is MapLevel_2. With real X input (xdotool) it presses Play, steers
# the character into the road block at x 2.75, z 71 to lose the run, and once the panel is up
# presses the third star, taps the comment field and types a comment. The panel stays open
# until it is closed; the game writes the PNG at frame 1800.
# Usage: tools/screenshot-review.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-review.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
cat >"$data/prefs.json" <<'JSON'
{"int":{"IS_REVIEW":0,"CURRENT_LEVEL":1},"float":{},"string":{"LEVEL_DATA":"{\"levelList\":[2,1,3,4,5,6,7],\"currentLevelId\":0}"}}
JSON
echo '{"remote_config_source": "remote.json"}' >"$data/settings.json"
echo '{"show_in_app_review": 1}' >"$data/remote.json"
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
dotnet "$dll" --screenshot "$out" --frames 1800 --data-dir "$data" >/dev/null &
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
# z 71 (under 6 s of walking), and is lost there. Stop once the game logs "Show".
for _ in $(seq 1 20); do
    grep -q '\[info\] Show$' "$log" 2>/dev/null && break
    xdotool mousemove --window "$window" 270 760 mousedown 1; sleep 0.15
    for x in 330 400 470 530; do xdotool mousemove --window "$window" "$x" 760; sleep 0.08; done
    xdotool mouseup 1; sleep 0.15
done
for _ in $(seq 1 200); do
    grep -q '\[info\] Show$' "$log" 2>/dev/null && break
    kill -0 "$game" 2>/dev/null || break
    sleep 0.1
done
sleep 1.5
# The panel rests with its centre at canvas y 446: the stars at y 606, x (i - 2) * 160, so the
# third at (270, 177) in the window; the comment field at y 366: (270, 297).
xdotool mousemove --window "$window" 270 177 mousedown 1; sleep 0.15; xdotool mouseup 1
sleep 0.3
xdotool mousemove --window "$window" 270 297 mousedown 1; sleep 0.15; xdotool mouseup 1
sleep 0.3
xdotool type --delay 80 "Fun dive, more creatures please"
wait "$game"
grep -q '\[info\] Show$' "$log" || echo "warning: the rating panel never opened (no Show in the log)" >&2
echo "wrote $out"
