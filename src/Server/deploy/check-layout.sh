#!/usr/bin/env bash
# Checks the Containerfile without a container engine: builds the image's layout in a temporary folder (the
# self-contained publish output where COPY puts it, the state folder of VOLUME), starts ENTRYPOINT with the image's
# ENV (the address moved to a free loopback port, the state folder under the temporary root), waits for api/ready,
# reads /metrics, sends SIGTERM (STOPSIGNAL) and expects a clean exit. Bounded: 60 s for start and stop each.
set -euo pipefail
cd "$(dirname "$0")/../../.."
file=src/Server/deploy/Containerfile
root=$(mktemp -d "${TMPDIR:-/tmp}/ranking-layout.XXXXXX")
pid=""
trap '[ -n "$pid" ] && kill -9 "$pid" 2>/dev/null; rm -rf "$root"' EXIT
dotnet publish src/Server/Server.csproj -c Release -r linux-x64 --self-contained -o out/server-publish -nologo -v quiet >/dev/null
app=$(sed -n 's|^COPY \. \(.*\)/$|\1|p' "$file")
state=$(sed -n 's|^VOLUME \(.*\)$|\1|p' "$file")
entry=$(sed -n 's|^ENTRYPOINT \["\(.*\)"\]$|\1|p' "$file")
[ -n "$app" ] && [ -n "$state" ] && [ "$entry" = "$app/RankingServer" ] || { echo "unexpected Containerfile layout" >&2; exit 1; }
mkdir -p "$root$app" "$root$state"
cp -r out/server-publish/. "$root$app/"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
# The ENV block of the Containerfile, as the image would have it, with the two paths moved.
mapfile -t envs < <(sed -n '/^ENV /,/[^\\]$/p' "$file" | sed 's/^ENV //; s/\\$//' | tr -s ' ' '\n' | grep '=')
envs=("${envs[@]/ASPNETCORE_URLS=*/ASPNETCORE_URLS=http://127.0.0.1:$port}")
envs=("${envs[@]/Ranking__SqlitePath=/Ranking__SqlitePath=$root}")
echo "layout: $app from publish output, ENV ${envs[*]//$root/<root>}"
(cd "$root$app" && exec env "${envs[@]}" "$root$entry") >"$root/log" 2>&1 &
pid=$!
for _ in $(seq 600); do
  curl -fsS "http://127.0.0.1:$port/api/ready" >/dev/null 2>&1 && break
  kill -0 "$pid" 2>/dev/null || { cat "$root/log" >&2; echo "server exited" >&2; exit 1; }
  sleep 0.1
done
curl -fsS "http://127.0.0.1:$port/api/ready"; echo
curl -fsS "http://127.0.0.1:$port/metrics" | grep -c '^ranking_\|^http_' | sed 's/^/metrics lines: /'
[ -f "$root$state/Ranking.db" ] && echo "state: Ranking.db in $state"
kill -TERM "$pid"
for _ in $(seq 600); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
code=0; wait "$pid" || code=$?
pid=""
head -c 400 "$root/log"; echo
echo "exit after SIGTERM: $code"
[ "$code" -eq 0 ]
