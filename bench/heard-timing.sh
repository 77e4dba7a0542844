#!/usr/bin/env bash
# The Perfect window as heard: plays a click-track chart in the real window under Xvfb into a PulseAudio
# null sink of its own, presses key D through the X test extension at known offsets from each click as the
# sink's monitor hears it, and prints what the play judged (see bench/Pulsovar.Bench/Window/HeardTimingBenchmark.cs).
#
#   bench/heard-timing.sh [--at COMMIT] [TAPS_PER_OFFSET]
#
# --at COMMIT measures an earlier build: that commit is checked out in a temporary worktree, this
# benchmark's files are copied into it, and it is built and measured the same way. KEEP_WORK=1 keeps the
# sound server's log (in /tmp/pulsovar-heard-*).
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
at=""
if [ "${1:-}" = "--at" ]; then at=$2; shift 2; fi
taps=${1:-8}

need_program() {
  command -v "$1" >/dev/null 2>&1 && return
  apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$2" >/dev/null
}
need_program pulseaudio pulseaudio
need_program parec pulseaudio-utils
need_program xvfb-run xvfb
need_program xauth xauth

work=$(mktemp -d /tmp/pulsovar-heard-XXXXXX)
pulse_pid=""
cleanup() {
  [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
  if [ -n "$at" ]; then git -C "$repo" worktree remove --force "$work/src" >/dev/null 2>&1 || true; fi
  [ -n "${KEEP_WORK:-}" ] || rm -rf "$work"
}
trap cleanup EXIT

tree=$repo
label="this build ($(git -C "$repo" rev-parse --short HEAD))"
if [ -n "$at" ]; then
  git -C "$repo" worktree add --detach "$work/src" "$at" >/dev/null 2>&1
  cp "$repo"/bench/Pulsovar.Bench/Window/{HeardTimingBenchmark,SinkMonitor,XTestKeyboard}.cs "$work/src/bench/Pulsovar.Bench/Window/"
  tree=$work/src
  label="build $(git -C "$tree" rev-parse --short HEAD)"
fi
dotnet build "$tree/bench/Pulsovar.Bench" -c Release -clp:ErrorsOnly -v quiet >/dev/null

# A sound server of our own: one null sink at 48 kHz whose monitor we record.
export XDG_RUNTIME_DIR=$work/run HOME=$work/home
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
chrt -f 40 pulseaudio -n --realtime=yes --high-priority=yes --daemonize=no --exit-idle-time=-1 --disable-shm=yes --log-level=info --log-target=file:"$work/pulse.log" \
  -L "module-native-protocol-unix socket=$work/pulse.sock auth-anonymous=1" \
  -L "module-null-sink sink_name=bench rate=48000 channels=2" >/dev/null 2>&1 &
pulse_pid=$!
export PULSE_SERVER=unix:$work/pulse.sock
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink bench

export PULSOVAR_CONTENT=$tree/content
xvfb-run -a -s '-screen 0 1280x1024x24' \
  nice -n -15 dotnet "$tree/bench/Pulsovar.Bench/bin/Release/net10.0/Pulsovar.Bench.dll" heard-timing "$taps" bench.monitor "$label"
