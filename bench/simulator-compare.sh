#!/usr/bin/env bash
# Times the rules' simulator against an older copy of the rules in one run, so the machine's load hits both alike:
# builds bench/Bot.Bench/Throughput.cs once against the rules of BASE_REF and once against the working tree's, then
# runs them in alternating blocks (base, current, base, current, ...) and prints both figures, their ratio and its
# spread over the pairs.
#   bench/simulator-compare.sh [BASE_REF] [PAIRS] [YEARS_PER_BLOCK]
#   GOLDEN=1 bench/simulator-compare.sh [BASE_REF]   (the golden test's hashes under the rules of BASE_REF)
# Each block plays YEARS_PER_BLOCK years with the careful policy (POLICY=random for the random one) on one thread and
# replays 500 years recorded with the careful policy.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
base=${1:-029e414}
pairs=${2:-5}
years=${3:-20000}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

mkdir -p "$work/base-tree" "$work/current-tree"
git archive "$base" Directory.Build.props src/Game.Rules content/MasterData | tar -x -C "$work/base-tree"
# The working tree's rules are copied too, so the build leaves the worktree's own outputs alone.
tar -c --exclude=bin --exclude=obj Directory.Build.props src/Game.Rules content/MasterData | tar -x -C "$work/current-tree"

project() {   # name, folder holding src/Game.Rules, extra Compile items
  mkdir -p "$work/$1"
  cat >"$work/$1/SimBench.csproj" <<EOF
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <ImplicitUsings>enable</ImplicitUsings>
    <Optimize>true</Optimize>
    <AssemblyName>SimBench</AssemblyName>
    <NoWarn>CS0436</NoWarn>
  </PropertyGroup>
  <ItemGroup>
    <Compile Include="$root/bench/Bot.Bench/Throughput.cs" />
    $3
    <ProjectReference Include="$2/src/Game.Rules/Game.Rules.csproj" />
  </ItemGroup>
</Project>
EOF
  echo 'Game.Bench.Throughput.Run(args);' >"$work/$1/Program.cs"
  dotnet build "$work/$1/SimBench.csproj" -c Release -o "$work/$1/out" -nologo -v q >"$work/$1/build.log" 2>&1 ||
    { cat "$work/$1/build.log"; exit 1; }
}

# The policies the blocks play are today's on both sides, also against rules that had other ones or none.
rm -f "$work/base-tree/src/Game.Rules/Simulation/Policies.cs"
extra="<Compile Include=\"$root/src/Game.Rules/Simulation/Policies.cs\" />"
project base "$work/base-tree" "$extra"
project current "$work/current-tree" ""

# GOLDEN=1: print the golden test's state hashes as the older rules give them, and stop.
if [ "${GOLDEN:-}" = 1 ]; then "$work/base/out/SimBench" --golden; exit 0; fi

for ((i = 1; i <= pairs; i++)); do
  for side in base current; do
    line=$("$work/$side/out/SimBench" --block "$years" --policy "${POLICY:-careful}" | grep '^block')
    echo "$side $line" | tee -a "$work/blocks"
  done
done

awk -v base="$base" '
  { v[$1, ++n[$1]] = $0; for (i = 3; i < NF; i += 2) val[$1, n[$1], $i] = $(i + 1) }
  END {
    split("full/s replays/s text-replays/s kib/year", keys, " ")
    printf "\n%d pairs, base = %s, current = working tree\n", n["current"], base
    for (k = 1; k <= 4; k++) {
      key = keys[k]; sb = sc = 0; lo = 1e18; hi = 0
      for (p = 1; p <= n["current"]; p++) {
        b = val["base", p, key]; c = val["current", p, key]; sb += b; sc += c
        r = (key == "kib/year") ? b / c : c / b
        if (r < lo) lo = r; if (r > hi) hi = r
      }
      m = n["current"]
      printf "%-15s base %10.1f  current %10.1f  ratio %6.2fx (pairs %.2f..%.2f)%s\n", key, sb / m, sc / m, (key == "kib/year") ? (sb / sc) : (sc / sb), lo, hi, (key == "kib/year") ? "  [less allocation]" : ""
    }
  }' "$work/blocks"
