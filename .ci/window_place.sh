#!/usr/bin/env bash
# The window keeps its place between runs, on a real window under Xvfb: size and position come back, a window
# left off every screen comes back on one, and a run whose command line chose the window neither follows nor
# changes what was kept. Usage: window_place.sh GAME-COMMAND...   (run inside xvfb-run; needs xdotool)
set -uo pipefail
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
cmd=()
for a in "$@"; do if [[ -e $a ]]; then cmd+=("$(realpath "$a")"); else cmd+=("$a"); fi; done
fail=0

start() {   # start [ARGS...]: the game in the background, its window id in $win
  "${cmd[@]}" --data-dir "$data" "$@" >>"$data.out" 2>&1 &
  game=$!
  win=$(timeout 60 xdotool search --sync --name '^Morvane$' | head -1)
  sleep 3
}
stop() { sleep 2; kill "$game"; wait "$game" 2>/dev/null; }   # the place is kept a second after it settles
geometry() { xdotool getwindowgeometry "$win" | sed -nE 's/.*Position: ([0-9-]+),([0-9-]+).*/\1 \2/p; s/.*Geometry: ([0-9]+)x([0-9]+).*/\1 \2/p' | tr '\n' ' '; }
expect() { local got; got=$(geometry); [[ $got == "$1 " ]] || { echo "$2: expected '$1', window is at '$got'"; fail=1; }; }

start; xdotool windowsize "$win" 900 500; xdotool windowmove "$win" 150 120; stop
start; expect "150 120 900 500" "size and place after a restart"
xdotool windowmove "$win" 5000 3000; stop
start
read -r x y w h <<<"$(geometry)"
if ((x < 0 || y < 0 || x + 200 > 1280 || y + 100 > 720)); then echo "a window left off the screen came back at $x,$y"; fail=1; fi
kept="$x $y $w $h"; stop
start --windowed 1000x600
read -r _ _ w h <<<"$(geometry)"; [[ "$w $h" == "1000 600" ]] || { echo "--windowed 1000x600 opened $w x $h"; fail=1; }
xdotool windowmove "$win" 40 40; stop
start; expect "$kept" "a --windowed run leaves the kept place alone"; stop
[[ $fail -eq 0 ]] || grep -v ALSA "$data.out" | tail -20
rm -f "$data.out"
exit $fail
