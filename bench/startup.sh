#!/usr/bin/env bash
# Start-up to the first title frame and peak memory, the game against the empty Raylib-cs program, each run
# N times alternately (default 9) under xvfb-run when there is no display. Prints the medians and ratios.
# Usage: bench/startup.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-9}
# Built as ./play builds it (ahead of time where it can).
scripts/build-game.sh out/bench-game >/dev/null
dotnet build bench/EmptyWindow/EmptyWindow.csproj -c Release -nologo -v quiet -o out/bench-empty >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
game=(); empty=(); gmem=(); emem=()
for i in $(seq "$n"); do
  out=$(run out/bench-game/Sugoroku --bench-startup --data-dir "$data")
  read -r g gm < <(echo "$out" | awk '/^first frame/ { print $3, $7 }')
  phases=$(echo "$out" | grep '^phases' || true)
  read -r e em < <(run out/bench-empty/EmptyWindow | awk '/^first frame/ { print $3, $7 }')
  game+=("$g"); gmem+=("$gm"); empty+=("$e"); emem+=("$em")
done
median() { printf '%s\n' "$@" | sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
range() { printf '%s\n' "$@" | sort -g | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%s-%s", lo, hi }'; }
mg=$(median "${game[@]}"); me=$(median "${empty[@]}"); pg=$(median "${gmem[@]}"); pe=$(median "${emem[@]}")
echo "first title frame: game $mg ms [$(range "${game[@]}")], empty program $me ms [$(range "${empty[@]}")], ratio $(awk -v a="$mg" -v b="$me" 'BEGIN { printf "%.2f", a / b }') (medians of $n)"
echo "peak memory:       game $pg MiB [$(range "${gmem[@]}")], empty program $pe MiB [$(range "${emem[@]}")], ratio $(awk -v a="$pg" -v b="$pe" 'BEGIN { printf "%.2f", a / b }')"
echo "the game's last run, $phases"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
