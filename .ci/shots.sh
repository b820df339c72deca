# What must be on each screenshot. Sourced by .ci/run (which sets log).
# A shot passes when it is not blank (its pixel values vary and it has more than one colour) and every
# probe of its kind holds: "X,Y=R,G,B" (a pixel of the 1280x720 shot within SHOT_TOLERANCE per channel),
# or a list of such probes of which one must hold, separated by "|". Probes sit on what identifies the
# screen: the crosshair, a popup's title bar and panel, a button, the ad overlay's close button.

SHOT_TOLERANCE=40

# shot_probes KIND: the probes of a kind of screen, one per line.
shot_probes() {
    case $1 in
        first-scene) printf '%s\n' '640,40=115,158,217' '560,625=94,143,84' '420,330=60,131,227' '640,360=239,116,47|640,360=174,85,34' ;;
        loading)     printf '%s\n' '640,160=33,51,82' '640,40=18,23,33' ;;
        world)       printf '%s\n' '640,40=140,178,230' '640,500=110,157,98' ;;
        fight)       printf '%s\n' '640,360=0,255,0|640,360=255,0,0|641,360=0,255,0|641,360=255,0,0' '1163,560=59,137,217' ;;
        win)         printf '%s\n' '640,500=31,36,51' '640,160=31,36,51' ;;
        lose)        printf '%s\n' '640,160=31,36,51' '640,500=51,184,84' ;;
        home)        printf '%s\n' '640,672=51,189,76' '60,250=133,82,230' '640,40=26,34,49' ;;
        home-spin)   printf '%s\n' '520,30=217,61,71|520,85=217,61,71' '900,200=38,43,55' '840,380=51,189,76|840,470=51,189,76' ;;
        home-gift)   printf '%s\n' '560,116=217,61,71|520,85=217,61,71' '470,470=38,43,55' '640,290=255,204,41|640,360=255,204,41' ;;
        home-setting) printf '%s\n' '520,110=217,61,71|520,85=217,61,71' '640,440=38,43,55|900,260=38,43,55' '640,256=51,189,76|640,360=51,189,76' ;;
        ad-break)    printf '%s\n' '560,40=30,36,46' '700,62=30,36,46' ;;
        ad-*)        printf '%s\n' '1000,95=178,51,51' '640,500=56,120,230' '640,160=14,14,21' ;;
        daily-gift)  printf '%s\n' '640,110=33,38,51' '486,546=56,128,235' '792,546=81,199,102' ;;
        race-prepare) printf '%s\n' '640,300=33,38,51' '640,500=76,191,89' ;;
        race-progress) printf '%s\n' '640,160=33,38,51' '750,290=33,38,51' ;;
        race-end)    printf '%s\n' '640,160=33,38,51' '640,500=56,120,230' ;;
        spin)        printf '%s\n' '640,160=204,214,230' '600,300=26,158,184' '640,672=51,189,76' ;;
        *) return 1 ;;
    esac
}

# shot_pixel PNG X Y: "R G B" of one pixel.
shot_pixel() {
    convert "$1" -format "%[fx:int(255*p{$2,$3}.r)] %[fx:int(255*p{$2,$3}.g)] %[fx:int(255*p{$2,$3}.b)]" info: 2>/dev/null
}

# shot_check PNG KIND: prints nothing and succeeds when the shot shows its kind of screen; else prints why.
shot_check() {
    local png=$1 kind=$2 sd colours probe alt xy rgb got ok
    if [ ! -s "$png" ]; then echo "no screenshot"; return 1; fi
    if [ "$(identify -format '%wx%h' "$png" 2>/dev/null)" != 1280x720 ]; then echo "not 1280x720"; return 1; fi
    sd=$(identify -format '%[fx:standard_deviation]' "$png" 2>/dev/null || echo 0)
    colours=$(identify -format '%k' "$png" 2>/dev/null || echo 0)
    if ! awk -v sd="$sd" 'BEGIN { exit !(sd > 0.02) }'; then echo "blank (deviation $sd)"; return 1; fi
    if ((colours <= 1)); then echo "one colour only"; return 1; fi
    local probes; probes=$(shot_probes "$kind") || { echo "no probes for '$kind'"; return 1; }
    while read -r probe; do
        ok=0
        IFS='|' read -ra alts <<<"$probe"
        for alt in "${alts[@]}"; do
            xy=${alt%%=*} rgb=${alt#*=}
            got=$(shot_pixel "$png" "${xy%,*}" "${xy#*,}")
            if awk -v g="$got" -v w="${rgb//,/ }" -v t=$SHOT_TOLERANCE 'BEGIN { split(g, a, " "); split(w, b, " ");
                    for (i = 1; i <= 3; i++) { d = a[i] - b[i]; if (d > t || -d > t || a[i] == "") exit 1 } }'; then ok=1; break; fi
        done
        if ((!ok)); then echo "not a $kind screen: at ${xy} $got, not ${rgb}"; return 1; fi
    done <<<"$probes"
}
