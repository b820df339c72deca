# What a person hears. Sourced by .ci/run (which sets OUT, PROGRAM, log, pass, fail, install_missing).
# The road is played in a window three times at once, each run with a private PulseAudio server whose
# only output is a null sink; the sink's monitor is recorded with parec and measured with sox and awk:
#   all   music and sound on: music audible on the home screen and in the fight, no DC offset, no clipping;
#   fx    music off, sound on: a button tap and a shot stand out as short peaks over silence;
#   off   music and sound off in the stored settings: the recording is silent;
#   pause two levels under a window manager from the third level on (two are won headless first), the
#         window minimised for a few seconds on the home screen and restored into an app-open ad: the recording
#         is silent while minimised, from the restore into the ad and under each full-screen ad, the music is
#         back after each, and no edge of a silence steps more than the music itself does;
# and once without a server: the game runs silent with its one log line.

SOUND_RATE=44100
SOUND_BLOCK=441                 # samples in a 10 ms block of the envelope
SOUND_MUSIC_FLOOR_DB=-35        # music must be louder than this (RMS over a screen)
SOUND_AUDIBLE=0.00316           # a 10 ms block above -50 dBFS RMS is sounding
SOUND_PEAK=0.02                 # a 10 ms block whose peak is above -34 dBFS is part of a peak
SOUND_TAP=0.06                  # seconds: the longest a button tap's peak lasts (the shortest sound there is)
SOUND_SHORT=0.30                # seconds: the longest a shot's peak may last
SOUND_SILENT=0.001              # the muted run's loudest sample stays under -60 dBFS
SOUND_MAX_DC=0.01
SOUND_LEAD=0.25                 # seconds left out after a screen came up, before its level is measured
SOUND_TRAIL=0.1                 # and before the next screen came up
SOUND_LATENCY=0.3               # seconds a sound may reach the recording after the log line of its screen
SOUND_PAUSE_MARGIN=0.5          # seconds left out at each end of a pause span (the recording is lined up to about 0.3 s)
SOUND_PAUSE_SHORTEST=1.5        # pause spans shorter than this are not measured
SOUND_BACK=2                    # seconds after a pause span in which the music must be heard again
SOUND_COVER=1.5                 # a full-screen ad this soon after a restore covers it: one pause span
SOUND_QUIET_RUN=441             # frames of exact silence (10 ms) that make a silence with edges
SOUND_EDGE=88                   # frames (2 ms) on the sounding side of a silence's edge measured for its step

# sound_record NAME SETTINGS [pause]: plays the road once with its output recorded into $OUT/sound-NAME.
# SETTINGS, when given, is written into the store as the "AudioSettings" value before the run. With "pause"
# two levels are played under openbox and the window is minimised for 4 s once the home screen is up.
sound_record() {
    local name=$1 settings=$2 mode=${3:-} i
    local dir="$OUT/sound-$name"
    rm -rf "$dir"
    mkdir -p "$dir/data" "$dir/pulse"
    if [ -n "$settings" ]; then
        sqlite3 "$dir/data/prefs.db" "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
            INSERT INTO kv(key, kind, sval) VALUES('AudioSettings', 3, '$settings');"
    fi
    HOME="$dir/pulse" PULSE_RUNTIME_PATH="$dir/pulse" PULSE_STATE_PATH="$dir/pulse" \
        pulseaudio -n --daemonize=no --system=false --exit-idle-time=-1 --disallow-exit --use-pid-file=false \
        --log-target=file:"$dir/pulse.log" \
        -L "module-null-sink sink_name=vandrik rate=$SOUND_RATE channels=2" \
        -L "module-native-protocol-unix socket=$dir/pulse/native auth-anonymous=1" </dev/null &
    local pulse=$! server="unix:$dir/pulse/native"
    for i in $(seq 50); do PULSE_SERVER=$server pactl info >/dev/null 2>&1 && break; sleep 0.2; done
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$dir/display" 2>"$dir/xvfb.log" </dev/null &
    local xvfb=$!
    for i in $(seq 50); do [ -s "$dir/display" ] && break; sleep 0.2; done
    PULSE_SERVER=$server parec -d vandrik.monitor --raw --format=s16le --rate=$SOUND_RATE --channels=2 >"$dir/rec.raw" 2>"$dir/parec.log" &
    local rec=$! rc=0 wm="" minimiser="" levels=1 seconds=80
    if [ "$mode" = pause ]; then
        levels=2 seconds=110
        # Past the second level a return to the app brings an app-open ad; none is kept back by time.
        timeout 120 dotnet "$PROGRAM" --headless --autoplay 2 --seed 3 --seconds 600 --data-dir "$dir/data" \
            >"$dir/first-level.txt" 2>&1 </dev/null || true
        mv "$dir/data/player.log" "$dir/data/first-level.log" 2>/dev/null || true
        printf '{"appopen_interval": 1}\n' >"$dir/data/remote_config.json"
        DISPLAY=":$(cat "$dir/display")" openbox >"$dir/openbox.txt" 2>&1 </dev/null &
        wm=$!
        for i in $(seq 100); do DISPLAY=":$(cat "$dir/display")" wmctrl -m >/dev/null 2>&1 && break; sleep 0.1; done
        DISPLAY=":$(cat "$dir/display")" sound_minimise "$dir" &
        minimiser=$!
    fi
    DISPLAY=":$(cat "$dir/display")" PULSE_SERVER=$server timeout 150 dotnet "$PROGRAM" --data-dir "$dir/data" --autoplay $levels --seed 3 \
        --seconds $seconds >"$dir/stdout.txt" 2>"$dir/stderr.txt" </dev/null || rc=$?
    echo "$rc" >"$dir/rc"
    # The recording's last sample is about now: the recording is lined up from its end (parec starts late).
    date +%s.%N >"$dir/rec-end"
    kill "$rec" "$xvfb" "$pulse" $wm $minimiser 2>/dev/null || true
    wait "$rec" "$xvfb" "$pulse" $wm $minimiser 2>/dev/null || true
}

# sound_minimise DIR: once the log shows the home screen, minimises the game's window for 4 s, then restores it.
sound_minimise() {
    local dir=$1 wid="" i
    for i in $(seq 600); do grep -q 'Autoplay: screen Home' "$dir/data/player.log" 2>/dev/null && break; sleep 0.1; done
    sleep 1
    wid=$(xdotool search --name "Vandrik Team Fight" 2>/dev/null | head -n 1)
    [ -n "$wid" ] || return 0
    xdotool windowminimize "$wid"
    sleep 4
    wmctrl -i -a "$wid"
}

# sound_pause_spans DIR: the log's pause spans, "start end" in the recording's seconds: each minimise to its
# restore, and each full-screen ad from the built-in player meeting it to its close, at least
# SOUND_PAUSE_SHORTEST long; lined up through the "Audio device open at ... (wall clock)" line and the
# recording's end.
sound_pause_spans() {
    local dir=$1 line t_open wall_open first
    line=$(grep -m1 'Audio device open at ' "$dir/data/player.log" || true)
    [ -n "$line" ] || return 0
    t_open=$(sed -n 's/^\[ *\([0-9.]*\)\].*/\1/p' <<<"$line")
    wall_open=$(date -d "$(sed -n 's/.*open at \([^ ]*\) (wall clock).*/\1/p' <<<"$line")" +%s.%N) || return 0
    first=$(sound_rec_start "$dir")
    sed -n -e 's/^\[ *\([0-9.]*\)\].*Window minimised: pause.*/\1 open/p' -e 's/^\[ *\([0-9.]*\)\].*Window restored: resume.*/\1 close restore/p' \
        -e 's/^\[ *\([0-9.]*\)\].*Autoplay: met an* [a-z_]* ad.*/\1 open/p' \
        -e 's/^\[ *\([0-9.]*\)\].*Autoplay: \(closed an advertisement\|watched the rewarded ad\).*/\1 close/p' "$dir/data/player.log" \
        | awk -v shift="$(awk -v w="$wall_open" -v t="$t_open" -v s="$first" 'BEGIN { printf "%.3f", w - t - s }')" -v shortest=$SOUND_PAUSE_SHORTEST -v cover=$SOUND_COVER '
            function emit() { if (e != "" && e - a >= shortest) printf "%.2f %.2f %s\n", a + shift, e + shift, (g != "" ? g + shift : "-"); e = ""; g = "" }
            # An ad that opens right after a restore covers it: one span, and the restore is noted.
            $2 == "open" { if (e != "" && restored && $1 - e < cover) { g = e; e = "" } else { emit(); a = $1 } }
            $2 == "close" && a != "" { e = $1; restored = $3 == "restore" }
            END { emit() }'
}

# sound_edges DIR: DIR/edges gets one line per edge of a silence (a run of at least SOUND_QUIET_RUN frames at 0
# in both channels): "seconds start|end step", the step being the largest sample-to-sample change within
# SOUND_EDGE frames on its sounding side, the step into or out of the silence included.
sound_edges() {
    local dir=$1
    od -An -v -td2 -w4 "$dir/rec.raw" \
        | awk -v rate=$SOUND_RATE -v quiet=$SOUND_QUIET_RUN -v near=$SOUND_EDGE '
            function abs(v) { return v < 0 ? -v : v }
            { d = abs($1 - p1); e = abs($2 - p2); if (e > d) d = e; p1 = $1; p2 = $2; n = NR - 1
              ring[n % near] = d
              if ($1 == 0 && $2 == 0) {
                  if (z == 0) { top = 0; for (i = 0; i < near; i++) if (ring[i] > top) top = ring[i]; at = n }
                  z++
                  if (z == quiet && at > 0) printf "%.3f end %d\n", at / rate, top
              } else {
                  if (z >= quiet) { after = near; top = 0; from = n }
                  z = 0
              }
              if (after > 0) { if (d > top) top = d; if (--after == 0) printf "%.3f start %d\n", from / rate, top } }' >"$dir/edges"
}

# sound_envelope DIR: DIR/env gets one line per 10 ms of both channels: "seconds peak rms mean step" (full
# scale 1, step in samples' units), where the peak is the louder channel's, the RMS the quieter channel's,
# the mean the one further from 0 and the step the largest sample-to-sample change in either, so that
# silence is asked of both channels and sound of both; DIR/clip the longest run of samples at full scale
# in either channel.
sound_envelope() {
    local dir=$1
    od -An -v -td2 -w4 "$dir/rec.raw" \
        | awk -v block=$SOUND_BLOCK -v rate=$SOUND_RATE -v clipfile="$dir/clip" '
            function abs(v) { return v < 0 ? -v : v }
            { for (c = 1; c <= 2; c++) { v = $c; a = abs(v); if (a > pk) pk = a; ss[c] += v * v; sum[c] += v
                  if (a >= 32767) { run[c]++; if (run[c] > longest) longest = run[c] } else run[c] = 0
                  if (NR > 1 && abs(v - prev[c]) > st) st = abs(v - prev[c]); prev[c] = v }
              n++
              if (n == block) {
                  r1 = sqrt(ss[1] / n); r2 = sqrt(ss[2] / n); m1 = sum[1] / n; m2 = sum[2] / n
                  printf "%.2f %.5f %.5f %.6f %d\n", b * block / rate, pk / 32768, (r1 < r2 ? r1 : r2) / 32768, (abs(m1) > abs(m2) ? m1 : m2) / 32768, st
                  b++; n = 0; pk = 0; st = 0; ss[1] = ss[2] = 0; sum[1] = sum[2] = 0 } }
            END { print longest + 0 > clipfile }' >"$dir/env"
}

# sound_rec_start DIR: the wall-clock moment of the recording's first sample, from its end and its length
# (parec starts some time after it is launched, so its launch time does not tell).
sound_rec_start() {
    awk -v e="$(cat "$1/rec-end")" -v n="$(stat -c %s "$1/rec.raw")" -v r=$SOUND_RATE 'BEGIN { printf "%.3f", e - n / 4 / r }'
}

# sound_spans DIR KIND LEAD TAIL: the recording's spans (start end, seconds) of the home screen (home and
# selection before the first fight) or of the fight (fight and its ending, up to the win or lose popup),
# lined up through the log's "Audio device open at ... (wall clock)" line and the recording's end; each span starts LEAD seconds
# after its screen came up and ends TAIL seconds after the next one did.
sound_spans() {
    local dir=$1 kind=$2 lead=$3 tail=$4 line t_open wall_open t0
    line=$(grep -m1 'Audio device open at ' "$dir/data/player.log" || true)
    [ -n "$line" ] || return 0
    t_open=$(sed -n 's/^\[ *\([0-9.]*\)\].*/\1/p' <<<"$line")
    wall_open=$(date -d "$(sed -n 's/.*open at \([^ ]*\) (wall clock).*/\1/p' <<<"$line")" +%s.%N) || return 0
    t0=$(sound_rec_start "$dir") || return 0
    # Each screen in order, and the quit as the end of the last one.
    sed -n -e 's/^\[ *\([0-9.]*\)\].*Autoplay: screen \([A-Za-z]*\).*/\1 \2/p' -e 's/^\[ *\([0-9.]*\)\].* Quit after .*/\1 None/p' \
        "$dir/data/player.log" \
        | awk -v kind="$kind" -v lead="$lead" -v tail="$tail" -v shift="$(awk -v w="$wall_open" -v t="$t_open" -v s="$t0" 'BEGIN { printf "%.3f", w - t - s }')" '
            { t[NR] = $1; s[NR] = $2 }
            END {
                fought = 0; done = 0
                for (i = 1; i < NR && !done; i++) {
                    if (s[i] == "Fight") fought = 1
                    if (fought && (s[i] == "Win" || s[i] == "Lose" || s[i] == "None" || s[i] == "Home")) done = 1
                    take = kind == "home" ? (!fought && (s[i] == "Home" || s[i] == "Selection")) \
                                          : (fought && !done && (s[i] == "Fight" || s[i] == "Ending"))
                    a = t[i] + shift + lead; b = t[i + 1] + shift + tail
                    if (take && b - a >= 0.2) printf "%.2f %.2f\n", a, b
                }
            }'
}

# sound_measure DIR SPANS: "rms_db dc peak sounding silent seconds" over the envelope's blocks inside SPANS
# (sounding: the share of blocks above -50 dBFS RMS; silent: the share whose peak is under -60 dBFS).
sound_measure() {
    awk -v audible=$SOUND_AUDIBLE -v silent=$SOUND_SILENT 'NR == FNR { a[++n] = $1; b[n] = $2; next }
        { for (i = 1; i <= n; i++) if ($1 >= a[i] && $1 < b[i]) {
              k++; ss += $3 * $3; dc += $4; if ($2 > pk) pk = $2; if ($3 > audible) on++; if ($2 < silent) off++; break } }
        END { if (k == 0) { print "-999 0 0 0 0 0"; exit }
              r = sqrt(ss / k); printf "%.1f %.5f %.3f %.2f %.2f %.2f\n", (r > 0 ? 20 * log(r) / log(10) : -999), dc / k, pk, on / k, off / k, k / 100 }' \
        <(printf '%s\n' "$2") "$1/env"
}

# sound_peaks DIR SPANS: the peaks that start inside SPANS, one line each: "start length peak".
sound_peaks() {
    awk -v thr=$SOUND_PEAK 'NR == FNR { a[++n] = $1; b[n] = $2; next }
        function close_peak() { if (start != "") { inside = 0
                for (i = 1; i <= n; i++) if (start >= a[i] && start < b[i]) inside = 1
                if (inside) printf "%.2f %.2f %.3f\n", start, last - start + 0.01, top }
            start = "" }
        { if ($2 > thr) { if (start == "") { start = $1; top = 0 } last = $1; if ($2 > top) top = $2 } else close_peak() }
        END { close_peak() }' <(printf '%s\n' "$2") "$1/env"
}

# sound_none: without a sound server the game runs silent and says so in one log line.
sound_none() {
    local dir="$OUT/sound-none" rc=0 n
    rm -rf "$dir"
    mkdir -p "$dir/data"
    PULSE_SERVER="unix:$dir/no-server" timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet "$PROGRAM" --data-dir "$dir/data" --seconds 3 >"$dir/stdout.txt" 2>"$dir/stderr.txt" </dev/null || rc=$?
    if ((rc != 0)); then tail -n 5 "$dir/stderr.txt" || true; fail "sound none: exit $rc"; return; fi
    n=$(grep -c 'No audio device: sound is off.' "$dir/data/player.log" || true)
    log "sound none: $n line(s) 'No audio device: sound is off.'"
    if [ "$n" != 1 ] || grep -q 'Audio device open at ' "$dir/data/player.log"; then fail "sound none: not the one silent-path line"; return; fi
    pass "sound none"
}

check_sound() {
    local PACKAGES=(pulseaudio pulseaudio-utils sox sqlite3 xvfb openbox xdotool wmctrl)
    install_missing
    local run
    log "sound: three recorded runs of the road in a window"
    sound_record all "" &
    local p1=$!
    sound_record fx '{"EnableMusic":false,"EnableSfx":true,"EnableVibrate":true,"MasterVolume":1.0}' &
    local p2=$!
    sound_record off '{"EnableMusic":false,"EnableSfx":false,"EnableVibrate":true,"MasterVolume":1.0}' &
    local p3=$!
    sound_record pause "" pause &
    local p4=$!
    sound_none
    wait "$p1" "$p2" "$p3" "$p4" || true
    local ok dir home fight rms dc pk on quiet secs peaks wdc wmin wmax wrms span spans clip
    for run in all fx off; do
        dir="$OUT/sound-$run"
        ok=1
        # The road itself is checked elsewhere: a fight that was not won still has its sound heard here.
        if ! grep -q ' Quit after ' "$dir/data/player.log" 2>/dev/null; then
            tail -n 5 "$dir/stderr.txt" || true; fail "sound $run: the game did not quit cleanly (exit $(cat "$dir/rc" 2>/dev/null))"; ok=0; continue
        fi
        if ! grep -q 'Audio device open at ' "$dir/data/player.log"; then
            grep -i 'audio' "$dir/data/player.log" | head -n 3 || true; tail -n 3 "$dir/pulse.log" || true
            fail "sound $run: the game opened no audio device"; ok=0; continue
        fi
        if ! sound_envelope "$dir" || [ ! -s "$dir/env" ]; then tail -n 3 "$dir/parec.log" || true; fail "sound $run: nothing recorded"; ok=0; continue; fi
        clip=$(cat "$dir/clip" 2>/dev/null || echo 0)
        home=$(sound_spans "$dir" home $SOUND_LEAD -$SOUND_TRAIL)
        fight=$(sound_spans "$dir" fight $SOUND_LEAD -$SOUND_TRAIL)
        if [ -z "$home" ] || [ -z "$fight" ]; then fail "sound $run: the road did not reach the home screen and a fight"; ok=0; continue; fi
        read -r wdc wmin wmax wrms <<<"$(sox -t raw -r $SOUND_RATE -e signed -b 16 -c 2 "$dir/rec.raw" -n stats 2>&1 \
            | awk '/^DC offset/ { dc = $3 } /^Min level/ { mn = $3 } /^Max level/ { mx = $3 } /^RMS lev dB/ { r = $4 }
                   END { print dc, mn, mx, r }')"
        log "sound $run: $(( $(stat -c %s "$dir/rec.raw") / 4 / SOUND_RATE )) s recorded: dc $wdc, min $wmin, max $wmax, rms $wrms dB, longest full-scale run $clip samples"
        for span in home fight; do
            if [ $span = home ]; then spans=$home; else spans=$fight; fi
            read -r rms dc pk on quiet secs <<<"$(sound_measure "$dir" "$spans")"
            peaks=$(sound_peaks "$dir" "$(sound_spans "$dir" $span 0 $SOUND_LATENCY)")
            log "sound $run $span ($secs s): rms $rms dB, dc $dc, peak $pk, sounding $on and silent $quiet of the time$([ $run = fx ] && awk '
                BEGIN { printf "; peaks (level at s for s):" } NR <= 6 { printf " %s at %s for %s", $3, $1, $2 } END { if (NR > 6) printf " and %d more", NR - 6 }' <<<"$peaks")"
            case $run in
                all)
                    if ! awk -v r="$rms" -v f=$SOUND_MUSIC_FLOOR_DB -v on="$on" 'BEGIN { exit !(r > f && on >= 0.9) }'; then
                        fail "sound all: music not audible on the $span screen (rms $rms dB, sounding $on)"; ok=0; fi ;;
                fx)
                    if [ -z "$(awk -v s="$([ $span = home ] && echo $SOUND_TAP || echo $SOUND_SHORT)" '$2 <= s + 0.001' <<<"$peaks")" ]; then
                        fail "sound fx: no short peak on the $span screen ($([ $span = home ] && echo 'button tap' || echo shot))"; ok=0; fi
                    if ! awk -v q="$quiet" 'BEGIN { exit !(q >= 0.25) }'; then
                        fail "sound fx: the $span screen is silent only $quiet of the time with the music off"; ok=0; fi ;;
            esac
            if ! awk -v d="$dc" -v m=$SOUND_MAX_DC 'BEGIN { exit !(d < m && -d < m) }'; then fail "sound $run: DC offset $dc on the $span screen"; ok=0; fi
        done
        if ((clip > 2)); then fail "sound $run: clipping, $clip samples in a row at full scale"; ok=0; fi
        if [ $run = off ] && ! awk -v mn="$wmin" -v mx="$wmax" -v s=$SOUND_SILENT 'BEGIN { exit !(mx < s && -mn < s) }'; then
            fail "sound off: not silent with music and sound switched off (min $wmin, max $wmax)"; ok=0
        fi
        if ((ok)); then pass "sound $run"; fi
    done
    sound_pause_check
}

# sound_pause_check: the pause run is silent inside each pause span (a minimise, a full-screen ad) and has
# its music back within SOUND_BACK seconds after it; a restore that an ad covers lets nothing through before
# the ad; no edge of a silence that a pause or the quit makes steps more than the music does while it plays
# (the 90th percentile of the largest step of each 10 ms after the pauses); there must be a minimise, a restore into an ad and a
# full-screen ad to measure.
sound_pause_check() {
    local dir="$OUT/sound-pause" spans span a b g rms dc pk on quiet secs ok=1 minimised ads after="" covered=0 own edges worst window
    if ! grep -q ' Quit after ' "$dir/data/player.log" 2>/dev/null; then
        tail -n 5 "$dir/stderr.txt" || true; fail "sound pause: the game did not quit cleanly (exit $(cat "$dir/rc" 2>/dev/null))"; return
    fi
    if ! sound_envelope "$dir" || [ ! -s "$dir/env" ]; then tail -n 3 "$dir/parec.log" || true; fail "sound pause: nothing recorded"; return; fi
    minimised=$(grep -c 'Window minimised: pause' "$dir/data/player.log" || true)
    ads=$(grep -c 'Autoplay: met an* [a-z_]* ad' "$dir/data/player.log" || true)
    spans=$(sound_pause_spans "$dir")
    if [ "${minimised:-0}" -lt 1 ] || [ "$(wc -l <<<"$spans")" -lt 2 ] || [ -z "$spans" ]; then
        fail "sound pause: no minimise and full-screen ad to measure ($minimised minimise(s), $ads ad(s), spans: $(tr '\n' ' ' <<<"$spans"))"; return
    fi
    local starts=() k=0 next
    while read -r a b g; do starts+=("$a"); done <<<"$spans"
    while read -r a b g; do
        k=$((k + 1))
        # The music after a span is listened to until the next span comes.
        next=${starts[$k]:-999999}
        read -r rms dc pk on quiet secs <<<"$(sound_measure "$dir" "$(awk -v a="$a" -v b="$b" -v m=$SOUND_PAUSE_MARGIN 'BEGIN { printf "%.2f %.2f", a + m, b - m }')")"
        span="$a-$b s: rms $rms dB, peak $pk, silent $quiet"
        if ! awk -v q="$quiet" 'BEGIN { exit !(q >= 0.98) }'; then fail "sound pause: sound while paused ($span)"; ok=0; fi
        if [ "$g" != - ]; then
            # The restore at g and the ad over it: every 10 ms around them silent.
            covered=$((covered + 1))
            read -r rms dc pk on quiet secs <<<"$(sound_measure "$dir" "$(awk -v g="$g" -v b="$b" 'BEGIN { e = g + 0.6; if (e > b - 0.15) e = b - 0.15; printf "%.2f %.2f", g - 0.3, e }')")"
            span="$span; restored at $g s into an ad: peak $pk, silent $quiet"
            if ! awk -v q="$quiet" 'BEGIN { exit !(q >= 1) }'; then fail "sound pause: sound between the restore and the ad over it ($span)"; ok=0; fi
        fi
        window=$(awk -v b="$b" -v m=$SOUND_PAUSE_MARGIN -v k=$SOUND_BACK -v n="$next" 'BEGIN { e = b + m + k; if (e > n - m) e = n - m; printf "%.2f %.2f", b + m, e }')
        # Another pause that comes at once leaves no time to listen in.
        if awk -v w="$window" 'BEGIN { split(w, x, " "); exit !(x[2] - x[1] >= 0.5) }'; then
            after+="$window"$'\n'
            read -r rms dc pk on quiet secs <<<"$(sound_measure "$dir" "$window")"
            span="$span; after: rms $rms dB, sounding $on"
            if ! awk -v r="$rms" -v f=$SOUND_MUSIC_FLOOR_DB -v on="$on" 'BEGIN { exit !(r > f && on >= 0.9) }'; then fail "sound pause: no music after the pause ($span)"; ok=0; fi
        fi
        log "sound pause $span"
    done <<<"$spans"
    if ((covered == 0)); then fail "sound pause: no restore into an app-open ad to measure"; ok=0; fi
    # The music's own steps while it plays after the pauses, against the steps at every edge of a silence.
    own=$(awk 'NR == FNR { if (NF == 2) { a[++n] = $1; b[n] = $2 } next }
        { for (i = 1; i <= n; i++) if ($1 >= a[i] && $1 < b[i]) { print $5; break } }' <(printf '%s' "$after") "$dir/env" \
        | sort -n | awk '{ s[++k] = $1 } END { if (k == 0) { print "0 0"; exit } i = int(0.9 * k); if (i < 1) i = 1; printf "%d %d\n", s[i], s[k] }')
    sound_edges "$dir"
    edges=$(wc -l <"$dir/edges")
    # The edges the pauses make: a silence that begins at a span's start, sound that comes back at its end,
    # and the quit's fade (the last silence). A sound that starts on its own out of a quiet moment (a
    # countdown's tick, a shot) is its own attack, not a pause's edge.
    worst=$(awk -v m=$SOUND_PAUSE_MARGIN 'NR == FNR { a[++n] = $1; b[n] = $2; next }
        { t[++k] = $1; kind[k] = $2; step[k] = $3 }
        END { for (j = 1; j <= k; j++) {
                  mine = (j == k && kind[j] == "end")
                  for (i = 1; i <= n && !mine; i++)
                      if ((kind[j] == "end" && t[j] >= a[i] - m - 0.1 && t[j] <= a[i] + m) || (kind[j] == "start" && t[j] >= b[i] - m && t[j] <= b[i] + m + 0.1)) mine = 1
                  if (mine) print t[j], kind[j], step[j] } }' <(printf '%s\n' "$spans") "$dir/edges" | sort -k3 -n | tail -n 1)
    log "sound pause: $edges edges of silence, the largest step at a pause's edge ${worst:-none} (of 32768); the music's own step after the pauses: 90th percentile ${own% *}, largest ${own#* }"
    log "sound pause edges: $(awk '{ printf "%s %s %s; ", $1, $2, $3 }' "$dir/edges")"
    if ((edges < 2)); then fail "sound pause: no edges of silence found"; ok=0; fi
    if [ -n "$worst" ] && ((${worst##* } > ${own% *})); then fail "sound pause: an edge of silence steps ${worst##* }, more than the music's ${own% *}"; ok=0; fi
    if ((ok)); then pass "sound pause"; fi
}
