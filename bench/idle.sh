#!/usr/bin/env bash
# CPU of the game and its bundled ranking server while the title waits for the player: the game is started as
# ./play starts it (in a window, the server beside it), left alone, and the processor time both took from
# second FROM to second FROM+SECONDS is shown as a share of one core. Also says whether the server stopped with
# the window.
# Usage: bench/idle.sh [SECONDS] [FROM] [DATA_DIR]   (defaults 30, 1 and a fresh folder: a first start, which asks
# the server for a player id; a folder from an earlier run is a later start)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}
from=${2:-1}
scripts/build-game.sh out/game >/dev/null
scripts/build-server.sh out/server
if [ -n "${3:-}" ]; then data=$3; mkdir -p "$data"; else data=$(mktemp -d); trap 'rm -rf "$data"' EXIT; fi
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
run out/game/Sugoroku --data-dir "$data" >/dev/null 2>&1 &
runner=$!
game=""
for _ in $(seq 100); do
  game=$(pgrep -n -f "^out/game/Sugoroku --data-dir $data" || true)
  [ -n "$game" ] && break
  sleep 0.1
done
[ -n "$game" ] || { echo "the game did not start" >&2; exit 1; }
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat" 2>/dev/null || echo 0; }
server() { sed -n 2p "$data/ranking-server/address" 2>/dev/null || true; }
sleep "$from"
g0=$(ticks "$game"); s=$(server); s0=$([ -n "$s" ] && ticks "$s" || echo 0)
sleep "$seconds"
g1=$(ticks "$game"); s1=$([ -n "$s" ] && ticks "$s" || echo 0)
if [ -z "$s" ]; then s=$(server); fi
hz=$(getconf CLK_TCK)
awk -v g=$((g1 - g0)) -v s=$((s1 - s0)) -v hz="$hz" -v t="$seconds" -v f="$from" 'BEGIN {
  printf "idle title from second %d for %d s: game %.2f %%, server %.2f %%, together %.2f %% of one core\n",
    f, t, 100 * g / hz / t, 100 * s / hz / t, 100 * (g + s) / hz / t }'
kill "$game" 2>/dev/null || true
wait "$runner" 2>/dev/null || true
if [ -n "$s" ]; then
  for _ in $(seq 50); do [ -d "/proc/$s" ] || break; sleep 0.1; done
  if [ -d "/proc/$s" ]; then echo "the server (pid $s) outlived the window"; kill "$s"; exit 1; fi
  echo "the server stopped with the window"
else
  echo "no bundled server was started"
fi
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
