#!/usr/bin/env bash
# Builds the game the way it ships: ReadyToRun (compiled ahead of time, so start-up does not wait for the JIT),
# framework-dependent unless a runtime identifier is given, then self-contained for that runtime.
# Where ReadyToRun cannot be done here (its compiler package cannot be restored), an ordinary build plays the
# same. Native AOT is not used: the game reads its JSON and clones scene objects by reflection, which a native
# build cannot do (see docs/startup.md).
# Usage: scripts/build-game.sh OUT_DIR [RID]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: scripts/build-game.sh OUT_DIR [RID]}
rid=${2:-}
if [ -n "$rid" ]; then target=(-r "$rid" --self-contained true); else target=(--use-current-runtime --self-contained false); fi
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if dotnet publish src/Desktop/Desktop.csproj -c Release "${target[@]}" -p:PublishReadyToRun=true \
     -nologo -v quiet -o "$out" >"$log" 2>&1; then
  echo "ReadyToRun"
  exit 0
fi
if [ -n "$rid" ]; then cat "$log" >&2; exit 1; fi
if ! dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet -o "$out" >"$log" 2>&1; then
  cat "$log" >&2
  exit 1
fi
echo "JIT (ReadyToRun could not be built here)"
