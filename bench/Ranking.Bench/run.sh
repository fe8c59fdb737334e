#!/usr/bin/env bash
# Load and kill runs of the ranking server on SQLite and on a throw-away PostgreSQL.
# Usage: bench/Ranking.Bench/run.sh [--clients N] [--ops M] [--kill-after K]
set -euo pipefail
cd "$(dirname "$0")/../.."
. scripts/test-postgres.sh
trap pg_test_stop EXIT
pg_test_start
dotnet build src/Server/Server.csproj -c Release -nologo -v quiet -o out/server >/dev/null
dotnet build bench/Ranking.Bench/Ranking.Bench.csproj -c Release -nologo -v quiet -o out/ranking-bench >/dev/null
bench=out/ranking-bench/Ranking.Bench
for mode in load kill; do
  "$bench" "$mode" --server out/server/RankingServer "$@"
  "$bench" "$mode" --server out/server/RankingServer --postgres "$RANKING_TEST_POSTGRES" "$@"
done
