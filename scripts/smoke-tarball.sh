#!/usr/bin/env bash
# Proves the Linux tarball as a player meets it: unpacked into a fresh folder and started by its launcher with the
# SDK hidden (an environment with none of its variables, a PATH without it), under Xvfb; a new game is played to the
# first week and the save must be where the README says (~/.local/share/wakuwaku-ban). Also checks that no native
# library of the package is unresolved. Screenshots: out/smoke/tarball/.
# Usage: scripts/smoke-tarball.sh [PACKAGE.tar.gz]   (default: the one ./release made)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
. scripts/smoke-lib.sh
scripts/deps.sh --package-checks

tarball=${1:-$(ls -t out/release/wakuwaku-ban-*-linux-x64.tar.gz 2>/dev/null | head -1)}
[ -f "$tarball" ] || { echo "smoke-tarball: no tarball (run ./release linux first)" >&2; exit 1; }
shots=$repo/out/smoke/tarball
rm -rf "$shots"
mkdir -p "$shots"
work=$(mktemp -d)
trap 'smoke_xvfb_stop; rm -rf "$work"' EXIT

echo "smoke-tarball: $tarball"
mkdir -p "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$tarball"
top=$(ls -d "$work"/unpacked/*/ | head -1)
if for f in "$top"lib/Sugoroku "$top"lib/RankingServer "$top"lib/*.so; do ldd "$f"; done | grep "not found"; then
  echo "smoke-tarball: native libraries missing" >&2; exit 1
fi
player() { env -i HOME="$work/home" PATH=/usr/bin:/bin DISPLAY="${SMOKE_DISPLAY:-}" "$top/wakuwaku-ban" "$@"; }
player --version
smoke_xvfb_start
smoke_args "$shots"
player "${SMOKE_ARGS[@]}" >"$work/out.txt" 2>"$work/err.txt" || true
cat "$work/err.txt" >&2
smoke_check_game "$work/err.txt" "$work/home/.local/share/wakuwaku-ban" "$shots" || { echo "smoke-tarball: FAILED" >&2; exit 1; }
echo "smoke-tarball: passed; the save went to ~/.local/share/wakuwaku-ban (screenshots in out/smoke/tarball)"
