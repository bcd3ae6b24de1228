# Shared by the screenshot scripts (sourced, not run): starts the game under its own Xvfb and
# drives its window with real X input (xdotool). The window is 540x960; a point (x, y) of the
# 1080x1920 canvas (y up, origin at the centre) is at (270 + x/2, 480 - y/2) in the window.
# Sets: here (the repository), data (a fresh save folder, removed on exit), log (its log file).
here=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
dll="$here/src/TubeDive/bin/Debug/net10.0/TubeDive.dll"
data=$(mktemp -d)
log="$data/tubedive.log"
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$data"' EXIT

# Makes MAP (1..7) the first level played on the fresh save.
first_level() {
    cat >"$data/prefs.json" <<JSON
{"int":{"IS_REVIEW":0,"CURRENT_LEVEL":1},"float":{},"string":{"LEVEL_DATA":"{\"levelList\":[$1],\"currentLevelId\":0}"}}
JSON
}

# start_game OUT FRAMES [more game flags]: opens the window on a display nobody holds; the game
# writes OUT at frame FRAMES and exits. Sets game (its pid) and window (its X id).
start_game() {
    local out=$1 frames=$2
    shift 2
    local n=$((50 + RANDOM % 40))
    while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((50 + RANDOM % 40)); done
    Xvfb ":$n" -screen 0 1280x1024x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 1
    export DISPLAY=:$n
    dotnet "$dll" --screenshot "$out" --frames "$frames" --data-dir "$data" "$@" >/dev/null &
    game=$!
    window=$(xdotool search --sync --name TubeDive | head -1)
    sleep 3
}

# click X Y: a short press at window point (X, Y).
click() {
    xdotool mousemove --window "$window" "$1" "$2" mousedown 1
    sleep 0.15
    xdotool mouseup 1
}

# Play sits at canvas (0, -330): (270, 645). A busy machine may still be loading the level at the
# first press, so press three times (once the play screen is up, a press there is a touch of the
# swipe hint).
press_play() {
    for _ in 1 2 3; do
        click 270 645
        sleep 1
    done
}

# The swipe hint takes touches only once it has grown in: tap it a few times. Steering follows
# the finger's movement, so taps after the walk has begun keep the character in the middle.
tap_swipe_hint() {
    for _ in 1 2 3 4 5 6; do
        click 270 760
        sleep 0.3
    done
}

# in_log PATTERN: whether the game has logged an info line matching PATTERN.
in_log() { grep -q "\[info\] $1\$" "$log" 2>/dev/null; }

# swipe_right_until PATTERN: swipes right on the swipe hint again and again (the first swipe it
# takes starts the walk, the next ones steer the character to the right edge, x 4) until the
# game logs PATTERN, then waits up to 20 s more for it.
swipe_right_until() {
    for _ in $(seq 1 20); do
        in_log "$1" && break
        xdotool mousemove --window "$window" 270 760 mousedown 1
        sleep 0.15
        for x in 330 400 470 530; do xdotool mousemove --window "$window" "$x" 760; sleep 0.08; done
        xdotool mouseup 1
        sleep 0.15
    done
    for _ in $(seq 1 200); do
        in_log "$1" && break
        kill -0 "$game" 2>/dev/null || break
        sleep 0.1
    done
}
