#!/usr/bin/env bash
# Records what the game really plays through its window's audio device, silently: a private PulseAudio server with a
# null sink (timed like a sound card), the game under a virtual X server, parec on the sink's monitor, then the
# figures (peak, samples at full scale, RMS, dropouts) of the recording.
#
#   tools/record_audio.sh OUT.raw SECONDS [game options...]      e.g. tools/record_audio.sh /tmp/menu.raw 45 --scene MainMenu
#
# Needs Debian's pulseaudio and pulseaudio-utils (apt-get install -y pulseaudio pulseaudio-utils), xvfb, and a Release
# build (dotnet build -c Release src/Morvane bench/Morvane.Bench). Several recordings may run at once: each has a sink.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$1 seconds=$2; shift 2
command -v pulseaudio >/dev/null && command -v parec >/dev/null || { echo "record_audio: needs pulseaudio and pulseaudio-utils"; exit 2; }

run=${MORVANE_PULSE_DIR:-/tmp/morvane-pulse}
mkdir -p "$run"
export PULSE_RUNTIME_PATH=$run PULSE_STATE_PATH=$run PULSE_SERVER=unix:$run/native
# Only this script's clients find the server (its socket is not in the usual place), and none starts one by itself.
export PULSE_CLIENTCONFIG=$run/client.conf
echo "autospawn = no" >"$run/client.conf"
if ! pactl info >/dev/null 2>&1; then
  # Raised above the game and everything else, so a busy machine starves the game (which is what is judged),
  # not the sink that times the recording.
  nice -n -10 pulseaudio -n --daemonize=yes --exit-idle-time=-1 --use-pid-file=yes --log-target=file:"$run/log" \
    --load="module-native-protocol-unix socket=$run/native auth-anonymous=1"
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
fi
sink=rec$$
module=$(pactl load-module module-null-sink sink_name=$sink rate=44100 format=float32le channels=2)
trap 'pactl unload-module $module 2>/dev/null || true' EXIT

nice -n -10 parec -d $sink.monitor --format=float32le --rate=44100 --channels=2 --latency-msec=20 >"$out" &
rec=$!
data=$(mktemp -d)
# The ads' consent question would hold a demo on its first frame: answered before the start, as by a returning player.
echo Declined >"$data/consent.txt"
set +e
PULSE_SINK=$sink timeout "$seconds" xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Morvane/bin/Release/net10.0/Morvane.dll --data-dir "$data" "$@" >"$out.log" 2>&1
set -e
sleep 0.3
kill $rec 2>/dev/null || true
wait $rec 2>/dev/null || true
rm -rf "$data"
dotnet bench/Morvane.Bench/bin/Release/net10.0/Morvane.Bench.dll audio "$out"
