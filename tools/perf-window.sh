#!/usr/bin/env bash
# The standard frame-time measurement in the window: the built-in bot (--autoplay --seed 3)
# plays a whole level with a 75-tube stack in a 540x960 window under Xvfb, into the ladder, the
# dive and the complete screen and on into the next level, writing the frame-time log; then
# prints the per-phase table (tools/perf-summary). The level is the first one with its pickups,
# pads and obstacles replaced by rows of plastic tubes that add up to 75 (the "stack" fixture
# of tools/gallery.sh), so the stack grows to the 75 tubes the budget names and the ladder is
# climbed with them. The level, its dive and the complete screen take about 3300 frames; the
# rest of the 4800 (about a minute and a half in all) is the next, real level's menu and run,
# which count in the run and screens rows too (give FRAMES 3300 to leave them out).
# Usage: tools/perf-window.sh OUT.csv [FRAMES]   (FRAMES 4800 unless given; needs xvfb and jq;
# run after a build). PERF_LEVEL=real measures the real first level instead of the fixture.
set -euo pipefail
csv=${1:?usage: tools/perf-window.sh OUT.csv [FRAMES]}
frames=${2:-4800}
here=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game_dir="$here/src/TubeDive/bin/Debug/net10.0"
if [ "${PERF_LEVEL:-fixture}" != real ]; then
    cp -al "$game_dir" "$work/game"
    game_dir="$work/game"
    level="$game_dir/content/levels/MapLevel_1.json"
    rm "$level"
    jq '.pickups = [] | .pads = [] | .obstacles = []
        | .pickupRows = [range(0; 7) | {type: "PlasticMask", x: 0, z: (14 + 45 * .), count: 10, spacing: 3}]
            + [{type: "PlasticMask", x: 0, z: 329, count: 5, spacing: 3}]' \
        "$here/content/levels/MapLevel_1.json" >"$level"
fi
mkdir -p "$work/data"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game_dir/TubeDive.dll" --autoplay --seed 3 \
    --frames "$frames" --perf-log "$csv" --data-dir "$work/data" >"$work/game.out" 2>&1 || {
    echo "perf-window: the game failed:" >&2
    grep -E '\[(error|warning)\]' "$work/game.out" >&2 || tail -5 "$work/game.out" >&2
    exit 1
}
grep -m1 '^level ' "$work/game.out" || true
"$here/tools/perf-summary" "$csv"
