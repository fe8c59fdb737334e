#!/usr/bin/env bash
# The differential fault run: YEARS random legal years (default 10000) played through the real scenes, saved and
# continued at random points, and replayed by the rules alone, split over JOBS test processes (default 4). Prints
# how many years diverged (the goal is 0) and how many distinct (square kind, event, result, end) paths they covered.
#   scripts/differential.sh [YEARS] [JOBS]
set -uo pipefail
cd "$(dirname "$0")/.."
years=${1:-10000}
jobs=${2:-4}
dotnet build tests/Game.Tests/Game.Tests.csproj -c Release -nologo -v quiet || exit 1
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
for ((j = 0; j < jobs; j++)); do
  n=$((years / jobs + (j < years % jobs ? 1 : 0)))
  DIFFERENTIAL_YEARS=$n DIFFERENTIAL_SEED=$((7000 + j)) DIFFERENTIAL_PATHS="$dir/paths-$j" \
    dotnet test tests/Game.Tests/Game.Tests.csproj -c Release --no-build -nologo \
      --filter "FullyQualifiedName~DifferentialTests" --logger "console;verbosity=detailed" >"$dir/log-$j" 2>&1 &
done
wait
status=0
for ((j = 0; j < jobs; j++)); do
  line=$(grep -E "^ *[0-9]+ years, .* paths$" "$dir/log-$j" | tail -1)
  [ -n "$line" ] || { echo "job $j gave no result:"; tail -20 "$dir/log-$j"; status=1; continue; }
  echo "job $j: $line"
  grep -E "DIVERGED|STUCK" "$dir/log-$j" | head -5
done
diverged=$(cat "$dir"/log-* | grep -E "^ *[0-9]+ years, .* paths$" | sed -E 's/.*: ([0-9]+) diverged.*/\1/' | awk '{ s += $1 } END { print s + 0 }')
stuck=$(cat "$dir"/log-* | grep -E "^ *[0-9]+ years, .* paths$" | sed -E 's/.* ([0-9]+) stuck:.*/\1/' | awk '{ s += $1 } END { print s + 0 }')
paths=$(cat "$dir"/paths-* 2>/dev/null | sort -u | wc -l)
echo "$years years: $diverged diverged, $stuck stuck, $paths distinct (square kind, event, result, end) paths"
[ "$diverged" -eq 0 ] && [ "$stuck" -eq 0 ] && [ "$status" -eq 0 ]
