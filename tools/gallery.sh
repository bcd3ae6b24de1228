#!/usr/bin/env bash
# The picture gallery: photographs the key moments of the game in a 540x960 window, each in its
# own Xvfb, several at once, and writes DIR/index.html, a contact sheet with each picture, its
# name, what it shows and the command that made it.
#
# Moments are named by the phase of play they come in (--screenshot-at PHASE+N: N frames after
# the game first enters PHASE, see the play_phase column of --perf-log), not by raw frame
# numbers, so a loading screen or a menu that gets a few frames longer still gives the same
# picture. The game steps 1/60 s a frame while it takes a screenshot, so N frames are N/60 s of
# game time. Shots played by the bot (--autoplay --seed 3) are frame-exact; the complete, fail,
# pause and rating shots need the player's own input (the bot presses NEXT before the complete
# screen has faded in and never pauses), given with xdotool as the screenshot-*.sh scripts do.
#
# Fixture levels (made with jq from content/levels/MapLevel_1.json, in a hard-linked copy of the
# build, as tools/screenshot-camera.sh does): "stack" takes the first level's pickups, pads and
# obstacles away and lays rows of ten plastic tubes at z 14, 59, ..., 284 and one row of five
# at z 329: 10 tubes past z 14, 40 past z 149, 75 past z 329. The character walks 12 units a
# second from z 2, 0.2 a frame, so run+200 stands at z 42 (10 tubes), run+900 at z 182
# (40 tubes, before the fifth row) and run+1800 at z 362 (75 tubes). "cut" is the stack of 40
# with a floating bar across the road at z 230, at the height of the 20th tube
# (tools/screenshot-cut.sh): run+1140 is the bar halfway through the stack. "block" is the
# first level with a road block across the whole road at z 40, which a straight walk runs into.
# In this build the stack fixture's ladder lasts 198 frames (the run-up framed at ladder+40, the side view settled from about
# ladder+160), the jump 120 and the dive about 400 before the complete screen: dive+330 is the
# diver at the depth reached. Those three depend on the ladder and the dive's own timing: look at
# the pictures after a change there, and move the numbers if a moment slipped.
#
# Usage: tools/gallery.sh DIR [NAME ...]   (run after a build; needs xvfb, xdotool and jq)
#   NAME ...            only these shots (the names in the table below)
#   GALLERY_JOBS=N      shots at once (default: a third of the processors, at least 2)
# Exit code: 0 when every shot was written, 1 when any failed (each failure is marked on the
# sheet with its error and the game's output), 2 for a bad command line. On the sheet, FRESH
# stands for the run's own temporary folder (a fresh save, and the fixture's copy of the build).
set -uo pipefail
out=${1:?usage: tools/gallery.sh DIR [NAME ...]}
shift
here=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
build="$here/src/TubeDive/bin/Debug/net10.0"
if [ ! -f "$build/TubeDive.dll" ]; then
    echo "gallery: no build at $build (run dotnet build TubeDive.slnx first)" >&2
    exit 2
fi
for tool in xvfb-run Xvfb xdotool jq; do
    command -v "$tool" >/dev/null || { echo "gallery: $tool is needed" >&2; exit 2; }
done

# name | what it shows | how: bot (autoplay) or input (xdotool) | fixture | moment | more flags
shots=(
    "loading|The loading screen|bot|-|loading+15|"
    "main|The main screen, before Play|none|-|main+90|"
    "run-10|The run with a stack of 10 tubes|bot|stack|run+200|"
    "run-40|The run with a stack of 40 tubes|bot|stack|run+900|"
    "run-75|The run with a stack of 75 tubes|bot|stack|run+1800|"
    "hit|A bar cutting a stack of 40 tubes at its 20th|bot|cut|run+1140|"
    "runup|The run-up to the ladder with 75 tubes|bot|stack|ladder+40|"
    "side|The side view on the ladder with 75 tubes|bot|stack|ladder+185|"
    "jump|The jump off the road's end|bot|stack|jump+40|"
    "dive-start|The dive, just begun (75 tubes)|bot|stack|dive+75|"
    "dive-middle|The dive halfway down (75 tubes)|bot|stack|dive+200|"
    "dive-end|The dive at its depth, before the complete screen (75 tubes)|bot|stack|dive+330|"
    "complete|The complete screen, fully shown|input-win|-|complete+260|"
    "fail|The fail screen after walking into a road block|input-fail|block|fail+90|"
    "pause|The pause overlay during a run|input-pause|-|pause+30|"
    "review|The rating panel, three stars and a comment|input-review|block|review+420|"
    "landscape|A landscape window (960x540) during the run|bot|landscape|run+300|"
)

if [ $# -gt 0 ]; then
    chosen=()
    for want in "$@"; do
        found=
        for shot in "${shots[@]}"; do
            [ "${shot%%|*}" = "$want" ] && { chosen+=("$shot"); found=1; }
        done
        [ -n "$found" ] || { echo "gallery: no shot named '$want'" >&2; exit 2; }
    done
    shots=("${chosen[@]}")
fi

mkdir -p "$out" || exit 2
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
jobs_at_once=${GALLERY_JOBS:-$(( $(nproc) / 3 ))}
[ "$jobs_at_once" -ge 2 ] 2>/dev/null || jobs_at_once=2

# A hard-linked copy of the build whose first level is MapLevel_1 run through the jq filter $2.
make_fixture() {
    local name=$1 filter=$2 dir="$work/build-$1"
    cp -al "$build" "$dir"
    rm "$dir/content/levels/MapLevel_1.json"
    jq "$filter" "$here/content/levels/MapLevel_1.json" >"$dir/content/levels/MapLevel_1.json"
}
rows='[range(0; 7) | {type: "PlasticMask", x: 0, z: (14 + 45 * .), count: 10, spacing: 3}]'
make_fixture stack ".pickups = [] | .pads = [] | .obstacles = []
    | .pickupRows = $rows + [{type: \"PlasticMask\", x: 0, z: 329, count: 5, spacing: 3}]"
make_fixture block '.obstacles = [{type: "RoadBlock", x: 0, y: 0, z: 40, width: 9, height: 1.2, depth: 1, maxRemove: 1}]'
make_fixture cut '.pickups = [] | .pads = []
    | .obstacles = [{type: "FloatingObstacle", x: 0, y: 7, z: 230, width: 9, height: 0.6, depth: 1, maxRemove: 99}]
    | .pickupRows = [range(0; 4) | {type: "PlasticMask", x: 0, z: (14 + 45 * .), count: 10, spacing: 3}]'
fixture_note() {
    case "$1" in
        stack) echo "MapLevel_1 without its pickups, pads and obstacles; rows of ten plastic tubes at z 14, 59, ..., 284 and five at z 329 (jq, see the script)" ;;
        cut) echo "MapLevel_1 without its pickups and pads; four rows of ten plastic tubes and a floating bar at y 7, z 230 (jq, see the script)" ;;
        block) echo "MapLevel_1 with a road block across the whole road at z 40 (jq, see the script)" ;;
        landscape) echo "settings.json: window_width 960, window_height 540" ;;
        *) echo "" ;;
    esac
}

# One shot, in its own save folder and display; writes $out/NAME.png, NAME.out (the game's console
# output: what went wrong), NAME.cmd (the command) and NAME.rc.
run_shot() {
    local name=$1 kind=$2 fixture=$3 moment=$4 flags=$5
    local data="$work/data-$name" dll="$build/TubeDive.dll" png="$out/$name.png"
    mkdir -p "$data"
    rm -f "$png"
    case "$fixture" in
        stack | cut | block) dll="$work/build-$fixture/TubeDive.dll" ;;
        landscape) echo '{"window_width": 960, "window_height": 540}' >"$data/settings.json" ;;
    esac
    local game=(dotnet "$dll" --seed 3 --data-dir "$data" --screenshot "$png" --screenshot-at "$moment")
    [ "$kind" = bot ] && game+=(--autoplay)
    # shellcheck disable=SC2206
    [ -n "$flags" ] && game+=($flags)
    case "$kind" in
        bot | none)
            echo "xvfb-run -a -s \"-screen 0 1280x1024x24\" ${game[*]//$work/FRESH}" >"$out/$name.cmd"
            timeout 600 xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" >"$out/$name.out" 2>&1
            ;;
        input-*)
            echo "tools/gallery.sh's ${kind#input-} steps (xdotool on the window, see the script) with: ${game[*]//$work/FRESH}" >"$out/$name.cmd"
            timeout 600 bash -c "$(declare -f input_session); input_session \"\$@\"" _ "$here" "$kind" "$data" "$png" "$moment" "$dll" >"$out/$name.out" 2>&1
            ;;
    esac
    local rc=$?
    [ $rc -eq 0 ] && [ ! -s "$png" ] && rc=1
    echo $rc >"$out/$name.rc"
}

# The shots that need real input: the steps of tools/screenshot-{complete,review}.sh (the fail
# and the rating panel on the "block" level, walked straight into the block), and Esc during a
# walk for the pause. A busy machine may run the game at a few frames a second, so the input
# waits for the phase it needs in the game's own frame-time log (its play_phase column) instead
# of sleeping a fixed time. The game ends itself at the moment's frame.
input_session() {
    local here=$1 kind=$2 data_dir=$3 png=$4 moment=$5 game_dll=$6
    RANDOM=$BASHPID
    # shellcheck source=window-session.sh
    source "$here/tools/window-session.sh"
    dll=$game_dll
    rm -rf "$data"
    data=$data_dir
    log="$data/tubedive.log"
    local frames="$data/frames.csv"
    # seen PHASE: whether a frame of PHASE has been logged yet (the log is written in blocks).
    seen() { [ -f "$frames" ] && cut -d, -f14 "$frames" | grep -qx "$1"; }
    # wait_for PHASE: up to three minutes; false (said) when it never came.
    wait_for() {
        for _ in $(seq 1 1800); do
            seen "$1" && return 0
            kill -0 "$game" 2>/dev/null || break
            sleep 0.1
        done
        echo "[error] the game never showed '$1' to the input steps" >&2
        return 1
    }
    # start_run: presses Play once the main screen is up, then touches the swipe hint until the
    # walk has begun (taps after that keep the character in the middle).
    start_run() {
        wait_for main || return 1
        sleep 1
        for _ in $(seq 1 60); do
            seen run && return 0
            click 270 645
            sleep 0.5
            click 270 760
            sleep 1
        done
        wait_for run
    }
    local game_flags=(--seed 3 --screenshot-at "$moment" --perf-log "$frames")
    case "$kind" in
        input-win | input-fail)
            start_game "$png" 36000 "${game_flags[@]}"
            start_run || return 1
            ;;
        input-pause)
            start_game "$png" 36000 "${game_flags[@]}"
            start_run || return 1
            sleep 2
            # A real key press (XTEST) goes to the window under the pointer; one sent to the window
            # itself is marked as synthetic and ignored.
            xdotool mousemove --window "$window" 270 480 key Escape
            ;;
        input-review)
            echo '{"remote_config_source": "remote.json"}' >"$data/settings.json"
            echo '{"show_in_app_review": 1}' >"$data/remote.json"
            start_game "$png" 36000 "${game_flags[@]}"
            start_run || return 1
            # The panel logs "Show" as it opens; opening clears the stars and the text.
            for _ in $(seq 1 1800); do in_log Show && break; sleep 0.1; done
            sleep 1.5
            # The third star at (270, 177) in the window, the comment field at (270, 297).
            click 270 177
            sleep 0.3
            click 270 297
            sleep 0.3
            xdotool type --delay 80 "Fun dive, more creatures please"
            ;;
    esac
    wait "$game"
}

started=$(date +%s)
for shot in "${shots[@]}"; do
    IFS='|' read -r name _ kind fixture moment flags <<<"$shot"
    while [ "$(jobs -rp | wc -l)" -ge "$jobs_at_once" ]; do wait -n; done
    run_shot "$name" "$kind" "$fixture" "$moment" "$flags" &
done
wait

# The contact sheet.
html_escape() { sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/>/\&gt;/g' -e 's/"/\&quot;/g'; }
failed=0
{
    echo '<!doctype html><meta charset="utf-8"><title>TubeDive gallery</title>'
    echo '<style>body{font:14px sans-serif;background:#222;color:#eee}figure{display:inline-block;vertical-align:top;width:300px;margin:8px}'
    echo 'img{width:270px;border:1px solid #555}.wide{width:300px}figure.failed{outline:3px solid #e33}code,pre{font-size:11px;color:#bbb;white-space:pre-wrap;word-break:break-all}</style>'
    echo "<h1>TubeDive gallery</h1><p>$(date -u '+%Y-%m-%d %H:%M UTC'), $(git -C "$here" rev-parse --short HEAD 2>/dev/null | html_escape); ${#shots[@]} shots in $(( $(date +%s) - started )) s.</p>"
    for shot in "${shots[@]}"; do
        IFS='|' read -r name what kind fixture moment flags <<<"$shot"
        rc=$(cat "$out/$name.rc" 2>/dev/null || echo 1)
        note=$(fixture_note "$fixture")
        if [ "$rc" = 0 ]; then
            echo "<figure><a href=\"$name.png\"><img src=\"$name.png\" alt=\"$name\"$([ "$fixture" = landscape ] && echo ' class="wide"')></a>"
        else
            failed=$((failed + 1))
            # The game's own error line, else the last thing it said (the sound library's noise aside).
            error=$(grep -h -m1 '\[error\]' "$out/$name.out" 2>/dev/null)
            [ -n "$error" ] || error=$(grep -v -e '^ALSA lib' -e '^$' "$out/$name.out" 2>/dev/null | tail -n 1)
            [ -n "$error" ] || error="exit code $rc, no picture"
            echo "<figure class=\"failed\"><p><b>FAILED</b>: $(echo "$error" | html_escape)</p><p>See <a href=\"$name.out\">$name.out</a>.</p>"
        fi
        echo "<figcaption><b>$name</b>: $(echo "$what" | html_escape) (at $moment)<br>"
        [ -n "$note" ] && echo "Level: $(echo "$note" | html_escape)<br>"
        echo "<code>$(html_escape <"$out/$name.cmd" 2>/dev/null)</code></figcaption></figure>"
    done
} >"$out/index.html"
for shot in "${shots[@]}"; do
    name=${shot%%|*}
    if [ "$(cat "$out/$name.rc" 2>/dev/null)" = 0 ]; then echo "ok      $name"; else echo "FAILED  $name (see $out/$name.out)"; fi
done
echo "wrote $out/index.html ($(( ${#shots[@]} - failed )) of ${#shots[@]} shots in $(( $(date +%s) - started )) s)"
[ "$failed" -eq 0 ]
