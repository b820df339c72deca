# The table of screenshots by kind. Sourced by .ci/run after .ci/shots.sh.

# shot_row PNG: the shot's row of the table (a "+" under each kind it passes as, a "." under the others),
# then, when it passes as another kind or fails its own, a line that says so. The shot's own kind is its
# file name up to a "~" (KIND.png or KIND~WHERE.png); a name that is no kind must pass as none.
shot_row() {
    local png=$1 shot own kind mark row wrong=()
    shot=$(basename "$png" .png)
    own=${shot%%~*}
    row=$(printf '%-22s' "$shot")
    for kind in "${SHOT_KINDS[@]}"; do
        mark=.
        if shot_check "$png" "$kind" >/dev/null; then mark=+; fi
        row+=" $(printf "%-${#kind}s" "$mark")"
        if [ "$kind" = "$own" ] && [ $mark = . ]; then wrong+=("fails its own kind ($(shot_check "$png" "$kind"))"); fi
        if [ "$kind" != "$own" ] && [ $mark = + ]; then wrong+=("passes as $kind"); fi
    done
    echo "$row"
    if ((${#wrong[@]} > 0)); then printf '  %s: %s\n' "$shot" "${wrong[*]}"; fi
}

# shot_table DIR: every shot in DIR against every kind of SHOT_KINDS, one row a shot (worked out side by
# side). Prints the table; succeeds when each shot passes its own kind and no other (only the diagonal).
shot_table() {
    local dir=$1 png i=0 work shots=()
    for png in "$dir"/*.png; do [ -e "$png" ] && shots+=("$png"); done
    if ((${#shots[@]} == 0)); then echo "no shots in $dir"; return 1; fi
    work=$(mktemp -d)
    for png in "${shots[@]}"; do
        shot_row "$png" >"$work/$i" &
        i=$((i + 1))
    done
    wait
    printf '%-22s' "shot \\ kind"
    printf ' %s' "${SHOT_KINDS[@]}"
    echo
    for ((i = 0; i < ${#shots[@]}; i++)); do cat "$work/$i"; done
    ! cat "$work"/* | grep -q '^  '
    local rc=$?
    rm -rf "$work"
    return $rc
}
