#!/usr/bin/env bash
# Photographs the character going down with a stack of 30 tubes: the first level with its
# pickups, pads and obstacles replaced by three rows of ten plastic tubes down the middle and one
# low block across the whole road at z 150, which the body cannot pass, played by the built-in bot
# in the window. The game steps 1/60 s per frame, so frame N is always the same moment of the run.
# Usage: tools/screenshot-death.sh OUT.png [FRAME]   (needs xvfb, xdotool and jq; run after a
# build). The default frame (800) shows the stack's tubes falling around the body.
set -euo pipefail
out=${1:?output PNG}
frame=${2:-800}
source "$(dirname "$0")/window-session.sh"

game_dir="$data/game"
cp -al "$here/src/TubeDive/bin/Debug/net10.0" "$game_dir"
level="$game_dir/content/levels/MapLevel_1.json"
rm "$level"
jq '.pickups = [] | .pads = [] | .obstacles = [{type: "FloatingObstacle", x: 0, y: 0.9, z: 150, width: 9, height: 1.8, depth: 1, maxRemove: 1}]
    | .pickupRows = [range(0; 3) | {type: "PlasticMask", x: 0, z: (14 + 40 * .), count: 10, spacing: 3}]' \
    "$here/content/levels/MapLevel_1.json" >"$level"
dll="$game_dir/TubeDive.dll"

start_game "$out" "$frame" --autoplay
wait "$game"
echo "wrote $out"
