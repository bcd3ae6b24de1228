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
source "$(dirname "$0")/window-session.sh"
start_game "$out" 4500
press_play
tap_swipe_hint
wait "$game"
# The review check logs "3" when a finished attempt goes on to its result screen.
in_log 3 || echo "warning: the level did not end (no result in the log)" >&2
echo "wrote $out"
