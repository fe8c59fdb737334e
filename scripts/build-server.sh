#!/usr/bin/env bash
# Builds the ranking server that ships with the game, compiled ahead of time (ReadyToRun) like the game, so a
# window that starts it does not pay for its JIT; an ordinary build where that cannot be done here.
# Usage: scripts/build-server.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: scripts/build-server.sh OUT_DIR}
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if dotnet publish src/Server/Server.csproj -c Release --use-current-runtime --self-contained false \
     -p:PublishReadyToRun=true -nologo -v quiet -o "$out" >"$log" 2>&1; then
  exit 0
fi
if ! dotnet build src/Server/Server.csproj -c Release -nologo -v quiet -o "$out" >"$log" 2>&1; then
  cat "$log" >&2
  exit 1
fi
