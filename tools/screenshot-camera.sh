#!/usr/bin/env bash
# Photographs the level camera's three views with a stack of exactly 70 tubes: the first level
# with its pickups, pads and obstacles replaced by seven rows of ten plastic tubes down the
# middle, played by the built-in bot in the window. The bot's input is counted in frames and the
# game steps 1/60 s per frame, so frame N is always the same moment of the run.
# Usage: tools/screenshot-camera.sh road|runup|side OUT.png [FRAME]   (needs xvfb, xdotool and jq;
# run after a build). The default frames: road 2000 (after the last row), runup 2360 (the view
# settled, the character among the steps), side 2530 (the side view settled, the bonus added).
set -euo pipefail
view=${1:?road, runup or side}
out=${2:?output PNG}
case "$view" in
    road) frame=${3:-2000} ;;
    runup) frame=${3:-2360} ;;
    side) frame=${3:-2530} ;;
    *) echo "unknown view '$view': road, runup or side" >&2; exit 2 ;;
esac
source "$(dirname "$0")/window-session.sh"

# A copy of the build (hard links, so it costs nothing) whose first level is the fixture.
game_dir="$data/game"
cp -al "$here/src/TubeDive/bin/Debug/net10.0" "$game_dir"
level="$game_dir/content/levels/MapLevel_1.json"
rm "$level"
jq '.pickups = [] | .pads = [] | .obstacles = []
    | .pickupRows = [range(0; 7) | {type: "PlasticMask", x: 0, z: (14 + 45 * .), count: 10, spacing: 3}]' \
    "$here/content/levels/MapLevel_1.json" >"$level"
dll="$game_dir/TubeDive.dll"

start_game "$out" "$frame" --autoplay
wait "$game"
echo "wrote $out"
