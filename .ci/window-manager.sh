#!/usr/bin/env bash
# Run inside an X display: starts openbox, opens the game's window and drives it as a user would:
# minimise (xdotool), restore and close (wmctrl, the window manager's own requests). A full-screen ad
# stops game time until it is closed, so the launch app-open ad is closed as a user would: a click on its
# close button. A return this soon after it brings no other (the check fails if one comes).
# Every step waits for the log line that shows the one before it took effect, with a bound.
# Usage: window-manager.sh PROGRAM DATA_DIR OUT_DIR [fight [AWAY_SECONDS]]. Exits with the game's exit code
# (9 if it had to be killed, 8 if an ad or a window step never showed in the log).
# With "fight": the built-in player plays level 1; once its fight has begun the window is minimised for
# AWAY_SECONDS (default 4) and restored, and the player must then win the level (exit 0 by itself).
set -u
prog=$1 data=$2 out=$3 mode=${4:-life} away=${5:-4}
# The ad overlay's close button, in the 1280x720 window.
CLOSE_X=1040 CLOSE_Y=95
step() { printf '%s %s\n' "$(date +%s.%N)" "$*" >>"$out/steps.txt"; }
openbox >"$out/openbox.txt" 2>&1 &
wm=$!
for _ in $(seq 1 100); do wmctrl -m >/dev/null 2>&1 && break; sleep 0.1; done
if [ "$mode" = fight ]; then args=(--autoplay 1 --seed 3 --seconds 150); else args=(--seconds 120); fi
dotnet "$prog" --data-dir "$data" "${args[@]}" >"$out/stdout.txt" 2>"$out/stderr.txt" </dev/null &
game=$!
wid=""
for _ in $(seq 1 300); do
    wid=$(xdotool search --name "Vandrik Team Fight" 2>/dev/null | head -n 1)
    [ -n "$wid" ] && break
    sleep 0.1
done
if [ -z "$wid" ]; then step "no window"; kill "$game" 2>/dev/null; kill "$wm" 2>/dev/null; exit 9; fi
log="$data/player.log"
count() { local n; n=$(grep -c -- "$1" "$log" 2>/dev/null); echo "${n:-0}"; }
# wait_for PATTERN N SECONDS: until the log holds N lines with PATTERN; false when SECONDS pass first.
wait_for() {
    local i
    for i in $(seq 1 $(( $3 * 10 ))); do (( $(count "$1") >= $2 )) && return 0; sleep 0.1; done
    return 1
}
# impressed_after N: an impression is logged after the N-th app-open ad was asked for.
impressed_after() {
    awk -v n="$1" '/ShowAppOpenAd/ { if (++k == n) on = 1 } on && /LogEventFirebase ads_impression,/ { f = 1 } END { exit !f }' "$log"
}
quit_with() { step "$1"; kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; kill "$wm" 2>/dev/null; exit 8; }
# close_ad N: wait for the N-th app-open ad and its impression, then click its close button until the
# app is back (a return_app line), as a user would. Exit 8 when the ad never comes or never closes.
close_ad() {
    local back
    wait_for 'ShowAppOpenAd' "$1" 40 || quit_with "no app-open ad $1"
    back=$(count 'LogUserAppback return_app')
    for _ in $(seq 1 100); do impressed_after "$1" && break; sleep 0.1; done
    impressed_after "$1" || quit_with "no impression of app-open ad $1"
    for _ in $(seq 1 10); do
        step "close ad $1"; xdotool mousemove --window "$wid" "$CLOSE_X" "$CLOSE_Y" click 1
        wait_for 'LogUserAppback return_app' $((back + 1)) 1 && return 0
    done
    quit_with "app-open ad $1 did not close"
}
# minimise_for SECONDS: minimise, stay away, restore, each step once the log shows the one before took effect.
minimise_for() {
    local minimised restored
    minimised=$(count 'Window minimised: pause')
    step "minimise $wid"; xdotool windowminimize "$wid"
    wait_for 'Window minimised: pause' $((minimised + 1)) 10 || quit_with "no minimise line"
    sleep "$1" # the user stays away for a while
    restored=$(count 'Window restored: resume')
    step "restore"; wmctrl -i -a "$wid"
    wait_for 'Window restored: resume' $((restored + 1)) 10 || quit_with "no restore line"
}
# exit_with_game SECONDS: waits up to SECONDS for the game to end and exits with its code (9 if it had to be killed).
exit_with_game() {
    local rc
    for _ in $(seq 1 $(( $1 * 10 ))); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$game" 2>/dev/null; then step "still running"; kill "$game"; wait "$game"; kill "$wm" 2>/dev/null; exit 9; fi
    wait "$game"; rc=$?
    step "exit $rc"
    kill "$wm" 2>/dev/null
    exit "$rc"
}
if [ "$mode" = fight ]; then
    # The built-in player closes its ads itself; its fight begins with this line.
    wait_for 'Autoplay: level 1 started on ' 1 90 || quit_with "no fight"
    minimise_for "$away"
    exit_with_game 90
fi
close_ad 1
sleep 2 # the user looks at the game for a moment
minimise_for 4
sleep 3 # the user plays on for a while
step "close"; wmctrl -i -c "$wid"
exit_with_game 20
