#!/usr/bin/env bash
# Quick taps on a real window at 25 frames a second: a click or a key pressed and let go between two frames (xdotool
# sends the press and the release at once) still counts, and a key tapped twice inside one frame counts twice.
# Usage: quick_taps.sh GAME-COMMAND...   (run inside xvfb-run with a 1280x720 screen; needs xdotool)
# TAPS=N sets how many of each are tried (default 20).
set -uo pipefail
N=${TAPS:-20}
data=$(mktemp -d); pics=$(mktemp -d)
trap 'rm -rf "$data" "$pics"' EXIT
XDG_PICTURES_DIR="$pics" "$@" --data-dir "$data" --windowed 1280x720 --fps 25 >"$data/out.txt" 2>&1 &
game=$!
win=$(timeout 60 xdotool search --sync --name '^Morvane$' | head -1)
sleep 4
xdotool windowfocus --sync "$win"
slow() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
plays() { cat "$data/analytics.jsonl" 2>/dev/null | grep -c '"Play_Button"'; }
# The privacy question and the ad consent, answered as a player would, then the menu.
slow Return; sleep 1.5; slow y
sleep 11
xdotool mousemove 640 570   # the menu's Play
# Each tap that lands opens the mode choice (one Play_Button event); a slow Esc closes it again.
tap() {
  local hits=0
  for i in $(seq 1 "$N"); do
    local before; before=$(plays)
    xdotool "$@"
    sleep 0.6
    if [[ $(plays) -gt $before ]]; then hits=$((hits + 1)); slow Escape; sleep 0.6; fi
  done
  echo "$hits"
}
clicks=$(tap mousedown 1 mouseup 1)
keys=$(tap keydown Return keyup Return)
# The screenshot key, quick and then twice inside one frame: every press is a picture.
count() { ls "$pics" | grep -c '^Morvane-.*\.png$'; }
for i in $(seq 1 "$N"); do xdotool keydown F12 keyup F12; sleep 0.4; done
sleep 1
shots=$(count)
for i in $(seq 1 "$N"); do xdotool keydown F12 keyup F12 keydown F12 keyup F12; sleep 0.6; done
sleep 1
doubles=$(( $(count) - shots ))
kill "$game"; wait "$game" 2>/dev/null
echo "quick clicks $clicks of $N, quick Enter $keys of $N, quick F12 $shots of $N, F12 twice in a frame $doubles of $((2 * N))"
ok=0
[[ $clicks -eq $N && $keys -eq $N && $shots -eq $N && $doubles -eq $((2 * N)) ]] || ok=1
[[ $ok -eq 0 ]] || { echo "game output:"; cat "$data/out.txt"; grep -i "input:" "$data"/*.log; }
exit $ok
