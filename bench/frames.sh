#!/usr/bin/env bash
# Frame times of every scene against the empty window, in alternating blocks, at the phone's two common
# window sizes (540x960 and 1080x1920), under xvfb-run when there is no display. Also prints how loaded the
# machine was, since the figures are ratios of one shared machine's run.
# Usage: bench/frames.sh [PAIRS] [extra game options...]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-7}
shift || true
scripts/build-game.sh out/bench-game >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# The screen is larger than the biggest window, or the window is shrunk to fit it.
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1200x2000x24" "$@"; fi; }
for size in 540x960 1080x1920; do
  echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
  run out/bench-game/Sugoroku --bench --bench-pairs "$pairs" --width "${size%x*}" --height "${size#*x}" \
    --data-dir "$data" --seed 7 "$@"
done
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
