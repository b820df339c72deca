#!/usr/bin/env bash
# Run inside an X display: starts openbox, opens the game's window and drives it as a user would:
# minimise (xdotool), restore and close (wmctrl, the window manager's own requests). A full-screen ad
# stops game time until it is closed, so the launch app-open ad is closed as a user would: a click on its
# close button. A return this soon after it brings no other.
# Usage: window-manager.sh PROGRAM DATA_DIR OUT_DIR. Exits with the game's exit code (9 if it had to be killed).
set -u
prog=$1 data=$2 out=$3
# The ad overlay's close button, in the 1280x720 window.
CLOSE_X=1040 CLOSE_Y=95
step() { printf '%s %s\n' "$(date +%s.%N)" "$*" >>"$out/steps.txt"; }
openbox >"$out/openbox.txt" 2>&1 &
wm=$!
for _ in $(seq 1 100); do wmctrl -m >/dev/null 2>&1 && break; sleep 0.1; done
dotnet "$prog" --data-dir "$data" --seconds 120 >"$out/stdout.txt" 2>"$out/stderr.txt" </dev/null &
game=$!
wid=""
for _ in $(seq 1 300); do
    wid=$(xdotool search --name "Vandrik Team Fight" 2>/dev/null | head -n 1)
    [ -n "$wid" ] && break
    sleep 0.1
done
if [ -z "$wid" ]; then step "no window"; kill "$game" 2>/dev/null; kill "$wm" 2>/dev/null; exit 9; fi
# close_ad N: once the log shows the N-th app-open ad (within 20 s), click its close button.
close_ad() {
    for _ in $(seq 1 200); do
        local shown; shown=$(grep -c 'ShowAppOpenAd' "$data/player.log" 2>/dev/null); (( ${shown:-0} >= $1 )) && break
        sleep 0.1
    done
    sleep 1
    step "close ad $1"; xdotool mousemove --window "$wid" "$CLOSE_X" "$CLOSE_Y" click 1
}
close_ad 1
sleep 2
step "minimise $wid"; xdotool windowminimize "$wid"
sleep 4
step "restore"; wmctrl -i -a "$wid"
sleep 3
step "close"; wmctrl -i -c "$wid"
for _ in $(seq 1 200); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game" 2>/dev/null; then step "still running"; kill "$game"; wait "$game"; kill "$wm" 2>/dev/null; exit 9; fi
wait "$game"; rc=$?
step "exit $rc"
kill "$wm" 2>/dev/null
exit "$rc"
