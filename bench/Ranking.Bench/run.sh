#!/usr/bin/env bash
# Load and fault runs of the ranking server, loopback only, each bounded in time:
#   load    — uploads only and the mixed load against the raw durable SQLite insert baseline, on SQLite and PostgreSQL
#   kill    — SIGKILL under load, then every acknowledged upload must be there, on SQLite and PostgreSQL
#   cluster — three servers on one PostgreSQL behind HAProxy: 1/2/3 servers, SIGKILL of one, rolling SIGTERM, a cheater
# Usage: bench/Ranking.Bench/run.sh [load|kill|cluster|all] [--clients N] [--seconds S] [--pairs P] [--kill-after K]
set -euo pipefail
cd "$(dirname "$0")/../.."
what=${1:-all}
[ $# -gt 0 ] && shift
. scripts/test-postgres.sh
trap pg_test_stop EXIT
pg_test_start
dotnet build src/Server/Server.csproj -c Release -nologo -v quiet -o out/server >/dev/null
dotnet build bench/Ranking.Bench/Ranking.Bench.csproj -c Release -nologo -v quiet -o out/ranking-bench >/dev/null
bench=out/ranking-bench/Ranking.Bench
server=out/server/RankingServer
for mode in load kill; do
  if [ "$what" = all ] || [ "$what" = "$mode" ]; then
    "$bench" "$mode" --server "$server" "$@"
    "$bench" "$mode" --server "$server" --postgres "$RANKING_TEST_POSTGRES" "$@"
  fi
done
if [ "$what" = all ] || [ "$what" = cluster ]; then
  if ! command -v haproxy >/dev/null; then
    echo "installing: haproxy"
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo=sudo
    DEBIAN_FRONTEND=noninteractive $sudo apt-get -o DPkg::Lock::Timeout=600 install -y -qq --no-install-recommends haproxy >/dev/null
  fi
  "$bench" cluster --server "$server" --postgres "$RANKING_TEST_POSTGRES" --haproxy "$(command -v haproxy)" "$@"
fi
