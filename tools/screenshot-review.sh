#!/usr/bin/env bash
# Photographs the rating panel with three stars chosen and a comment typed: a remote value offers
# the rating on every finished attempt (show_in_app_review 1, so the very first one); on a save
# whose first level is MapLevel_2 the character is steered into the road block at x 2.75, z 71
# to lose the run, and once the panel is up the third star is pressed and a comment typed. The
# panel stays open until it is closed; the game writes the PNG at frame 1800.
# Usage: tools/screenshot-review.sh OUT.png   (needs xvfb and xdotool; run after a build)
set -euo pipefail
out=${1:-review.png}
source "$(dirname "$0")/window-session.sh"
first_level "2,1,3,4,5,6,7"
echo '{"remote_config_source": "remote.json"}' >"$data/settings.json"
echo '{"show_in_app_review": 1}' >"$data/remote.json"
start_game "$out" 1800
press_play
# The panel logs "Show" as it opens; opening clears the stars and the text, so wait for it.
swipe_right_until Show
sleep 1.5
# The panel rests with its centre at canvas y 446: the stars at y 606, x (i - 2) * 160, so the
# third at (270, 177) in the window; the comment field at y 366: (270, 297).
click 270 177
sleep 0.3
click 270 297
sleep 0.3
xdotool type --delay 80 "Fun dive, more creatures please"
wait "$game"
in_log Show || echo "warning: the rating panel never opened (no Show in the log)" >&2
echo "wrote $out"
