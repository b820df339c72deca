# What must be on each screenshot. Sourced by .ci/run (which sets log).
# A shot passes when it is not blank (its pixel values vary and it has more than one colour) and every
# probe of its kind holds. A probe is "X,Y,W,H=R,G,B>SHARE" (at least that share of the box's pixels in the
# 1280x720 shot lie within SHOT_TOLERANCE per channel of the colour) or "...<SHARE" (less than that share
# does: the colour is absent there), or a list of such probes of which one must hold, separated by "|".
# Probes sit on what only their screen has (its panel's buttons, tiles, bars and title plates where no
# other screen has them), as boxes rather than single pixels, so a shift of a few pixels changes nothing;
# .ci/shot-table.sh runs every kept shot against every kind and only its own kind may pass.

SHOT_TOLERANCE=40

# The kinds of screen that have probes, in the order the table lists them.
SHOT_KINDS=(first-scene loading world fight win lose home home-spin home-gift home-setting
            ad-interstitial ad-rewarded ad-app_open daily-gift race-prepare race-progress race-end spin)

# The ad overlays' common part: the red close button, the blue "Learn more" and the dark page around them.
SHOT_AD='950,70,180,50=178,51,51>0.8 510,440,260,60=56,120,230>0.8 100,150,250,100=20,20,26>0.9'
# The ad title's first letters, where only the longest title ("rewarded video") reaches, and the
# descenders below the title line that only "app open" has.
SHOT_AD_LONG='368,285,40,30=240,240,240'
SHOT_AD_LOW='690,314,170,5=200,200,200'

# shot_probes KIND: the probes of a kind of screen, one per line.
shot_probes() {
    local p
    case $1 in
        # The yellow progress bar at the bottom over the grass, under the sky.
        first-scene) p='100,684,1000,8=255,204,51>0.9 200,60,800,100=115,158,217>0.9' ;;
        # The title band across the whole width, the bar's track and its green fill.
        loading)     p='0,170,1280,180=33,51,82>0.9 860,560,170,12=64,69,82>0.8 250,560,150,12=76,204,115>0.8' ;;
        # The map's far wall under the sky, the floor, and no bar or HUD.
        world)       p='500,192,280,16=111,112,113>0.6 200,20,880,120=140,178,230>0.9 500,620,200,40=110,157,97>0.6 100,684,1000,8=255,204,51<0.05' ;;
        # The crosshair, the blue jump button, the HP bar and the minimap's frame.
        fight)       p='640,360,2,2=0,255,0>0.2|640,360,2,2=255,0,0>0.2 1110,545,40,30=59,137,217>0.7 700,666,120,12=51,217,76>0.8 30,60,18,150=31,38,52>0.8' ;;
        # The multiplier bar's red x5 section and the blue Collect button.
        win)         p='430,326,110,20=224,76,71>0.8 520,525,100,20=56,120,230>0.8 170,326,100,20=64,140,217>0.8' ;;
        # The grey "No thanks" under the green Revive.
        lose)        p='385,550,200,15=107,115,133>0.8 340,500,90,20=51,184,84>0.8' ;;
        # The lucky spin's purple tile, the free gift's orange tile and the green PLAY.
        home)        p='38,185,20,140=133,82,230>0.8 45,390,140,30=255,140,33>0.8 460,650,360,25=51,189,76>0.8' ;;
        # The lucky spin's title plate at the very top and its green SPIN FREE.
        home-spin)   p='450,8,380,14=217,61,71>0.8 800,395,250,20=51,189,76>0.8 450,90,380,14=217,61,71<0.2' ;;
        # The free gift's plate lower down, its blue CLAIM and green CLAIM x2.
        home-gift)   p='450,84,380,14=217,61,71>0.8 345,545,250,20=56,128,235>0.8 680,545,250,20=51,189,76>0.8' ;;
        # The settings' plate, its two green switch rows and the grey-blue link buttons.
        home-setting) p='450,84,380,14=217,61,71>0.8 400,225,80,20=51,189,76>0.8 400,330,80,20=51,189,76>0.8 375,545,230,15=76,89,117>0.8' ;;
        ad-rewarded) p="$SHOT_AD $SHOT_AD_LONG>0.08 $SHOT_AD_LOW<0.005" ;;
        ad-interstitial) p="$SHOT_AD $SHOT_AD_LONG<0.01 $SHOT_AD_LOW<0.005" ;;
        ad-app_open) p="$SHOT_AD $SHOT_AD_LONG<0.01 $SHOT_AD_LOW>0.02" ;;
        ad-*)        p=$SHOT_AD ;;
        # The week's cards at both ends, the purse and the two claim buttons.
        daily-gift)  p='290,245,110,16=51,61,82>0.8 1025,245,110,16=51,61,82>0.8 200,135,130,40=88,62,13>0.6 370,560,230,12=56,128,235>0.8 680,560,230,12=51,189,76>0.8' ;;
        # The offer's red close button beside the title and its green Join.
        race-prepare) p='910,170,40,40=230,89,76>0.6 520,470,240,20=76,191,89>0.8' ;;
        # The five bars' tracks and the close button at the panel's corner.
        race-progress) p='530,298,380,8=64,69,82>0.6 530,552,380,8=64,69,82>0.6 975,80,45,45=230,89,76>0.6' ;;
        # The purse beside the place, the Claim or Finish button, and no close button.
        race-end)    p='470,255,70,40=88,62,13>0.7 520,495,240,20=76,191,89>0.8|520,495,240,20=56,120,230>0.8 910,170,40,40=230,89,76<0.1' ;;
        # The bonus wheel's blue and teal sectors on the dark page, and its purse at the top left.
        spin)        p='660,190,40,20=41,92,199>0.5 580,270,30,20=26,158,184>0.5 60,300,250,200=16,21,33>0.9 150,45,80,30=86,61,12>0.7' ;;
        *) return 1 ;;
    esac
    printf '%s\n' $p
}

# shot_pixel PNG X Y: "R G B" of one pixel.
shot_pixel() {
    convert "$1" -format "%[fx:int(255*p{$2,$3}.r)] %[fx:int(255*p{$2,$3}.g)] %[fx:int(255*p{$2,$3}.b)]" info: 2>/dev/null
}

# shot_share PNG X,Y,W,H R,G,B: the share (0 to 1, two decimals) of the box's pixels within SHOT_TOLERANCE
# of the colour.
shot_share() {
    local png=$1 box=$2 rgb=$3 x y w h
    IFS=, read -r x y w h <<<"$box"
    convert "$png" -crop "${w}x${h}+${x}+${y}" +repage -depth 8 rgb:- 2>/dev/null | od -An -v -tu1 -w3 \
        | awk -v c="${rgb//,/ }" -v t=$SHOT_TOLERANCE 'BEGIN { split(c, w, " ") } function abs(v) { return v < 0 ? -v : v }
            { n++; if (abs($1 - w[1]) <= t && abs($2 - w[2]) <= t && abs($3 - w[3]) <= t) k++ }
            END { printf "%.3f", n ? k / n : 0 }'
}

# shot_probe PNG PROBE: whether one probe ("X,Y,W,H=R,G,B>SHARE" or "<SHARE") holds; prints the share found.
shot_probe() {
    local png=$1 probe=$2 box rgb op want got
    box=${probe%%=*} rest=${probe#*=}
    if [[ $rest == *'>'* ]]; then op='>'; else op='<'; fi
    rgb=${rest%%[<>]*} want=${rest#*[<>]}
    got=$(shot_share "$png" "$box" "$rgb")
    printf '%s' "$got"
    awk -v g="$got" -v w="$want" -v op="$op" 'BEGIN { exit !(op == ">" ? g >= w : g < w) }'
}

# shot_check PNG KIND: prints nothing and succeeds when the shot shows its kind of screen; else prints why.
shot_check() {
    local png=$1 kind=$2 sd colours probe alt got ok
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
            if got=$(shot_probe "$png" "$alt"); then ok=1; break; fi
        done
        if ((!ok)); then echo "not a $kind screen: $alt found $got"; return 1; fi
    done <<<"$probes"
}
