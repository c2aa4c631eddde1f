#!/usr/bin/env bash
# The screenshot key on a real window under Xvfb: F12 (and Ctrl+F12) save Morvane-*.png in the pictures folder,
# with the log line, and raylib's own capture leaves nothing in the folder the game was started from.
# Usage: screenshot_key.sh GAME-COMMAND...   (run inside xvfb-run; needs xdotool)
set -uo pipefail
cwd=$(mktemp -d); pics=$(mktemp -d); data=$(mktemp -d)
# The game runs from an empty folder of its own: paths given relative to here are made absolute first.
cmd=()
for a in "$@"; do if [[ -e $a ]]; then cmd+=("$(realpath "$a")"); else cmd+=("$a"); fi; done
trap 'rm -rf "$cwd" "$pics" "$data"' EXIT
(cd "$cwd" && XDG_PICTURES_DIR="$pics" exec "${cmd[@]}" --data-dir "$data" >"$data.out" 2>&1) &
game=$!
win=$(timeout 60 xdotool search --sync --name '^Morvane$' | head -1)
sleep 4
xdotool windowfocus --sync "$win"
xdotool keydown F12; sleep 0.15; xdotool keyup F12
sleep 1
xdotool keydown ctrl; xdotool keydown F12; sleep 0.15; xdotool keyup F12; xdotool keyup ctrl
sleep 2
kill "$game"; wait "$game" 2>/dev/null
ok=0
if [[ -n $(ls -A "$cwd") ]]; then echo "files in the working folder: $(ls -A "$cwd")"; ok=1; fi
shots=$(ls "$pics" | grep -cE '^Morvane-[0-9]{4}-[0-9]{2}-[0-9]{2}_[0-9]{2}-[0-9]{2}-[0-9]{2}(-[0-9]+)?\.png$')
if [[ $shots -ne 2 ]]; then echo "expected 2 screenshots in the pictures folder, found: $(ls -A "$pics")"; ok=1; fi
if [[ $(grep -c "Screenshot saved: $pics/Morvane-" "$data"/*.log) -ne 2 ]]; then echo "the log does not name both screenshots"; ok=1; fi
for f in "$pics"/Morvane-*.png; do python3 "$(dirname "$0")/check_png.py" "$f" >/dev/null || { echo "bad picture $f"; ok=1; }; done
[[ $ok -eq 0 ]] || cat "$data.out"
rm -f "$data.out"
exit $ok
