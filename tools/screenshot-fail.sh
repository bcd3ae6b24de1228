#!/usr/bin/env bash
# Photographs the fail screen: on a save whose first level is MapLevel_2, presses Play and swipes
# right with real X input, so the character walks into the road block at x 2.75, z 71 and the
# run is lost. The game writes the PNG at frame 1500, with the fail screen fully open.
# Usage: tools/screenshot-fail.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-fail.png}
source "$(dirname "$0")/window-session.sh"
first_level "2,1,3,4,5,6,7"
start_game "$out" 1500
press_play
swipe_right_until Fail
wait "$game"
in_log Fail || echo "warning: the run was not lost (no Fail in the log)" >&2
echo "wrote $out"
