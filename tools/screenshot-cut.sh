#!/usr/bin/env bash
# Photographs a stack obstacle cutting a stack of 40 tubes: the first level with its pickups,
# pads and obstacles replaced by four rows of ten plastic tubes down the middle and one floating
# bar across the whole road at the height of the stack's 20th tube, played by the built-in bot
# in the window. The game steps 1/60 s per frame, so frame N is always the same moment of the run.
# Usage: tools/screenshot-cut.sh OUT.png [FRAME]   (needs xvfb, xdotool and jq; run after a
# build). The default frame (1130) shows the bar halfway through the stack.
set -euo pipefail
out=${1:?output PNG}
frame=${2:-1130}
source "$(dirname "$0")/window-session.sh"

game_dir="$data/game"
cp -al "$here/src/TubeDive/bin/Debug/net10.0" "$game_dir"
level="$game_dir/content/levels/MapLevel_1.json"
rm "$level"
# A stack of n tubes reaches 2 + 0.25 n: a bar at 7 takes the twenty tubes above it.
jq '.pickups = [] | .pads = [] | .obstacles = [{type: "FloatingObstacle", x: 0, y: 7, z: 230, width: 9, height: 0.6, depth: 1, maxRemove: 99}]
    | .pickupRows = [range(0; 4) | {type: "PlasticMask", x: 0, z: (14 + 45 * .), count: 10, spacing: 3}]' \
    "$here/content/levels/MapLevel_1.json" >"$level"
dll="$game_dir/TubeDive.dll"

start_game "$out" "$frame" --autoplay
wait "$game"
echo "wrote $out"
