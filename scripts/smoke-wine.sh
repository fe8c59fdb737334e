#!/usr/bin/env bash
# Runs the Windows package under Wine (Debian's wine64) and Xvfb: the zip unpacked into a fresh folder, a fresh Wine
# prefix, the version, then a new game to the first week with the slot stopped, screenshots in out/smoke/wine/.
# Checks that the save went under %APPDATA%\wakuwaku-ban and that the bundled ranking server answered there.
# CI runs it after ./release windows (.ci/run).
# Usage: scripts/smoke-wine.sh [PACKAGE.zip]
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
. scripts/smoke-lib.sh
# deps.sh refreshes the package lists first when anything is missing (a fresh machine has none).
scripts/deps.sh --package-checks --wine

zip=${1:-$(ls -t out/release/wakuwaku-ban-*-win-x64.zip 2>/dev/null | head -1)}
[ -f "$zip" ] || { echo "smoke-wine: no zip (run ./release windows first)" >&2; exit 1; }
zip=$(readlink -f "$zip")
shots=$repo/out/smoke/wine
rm -rf "$shots"
mkdir -p "$shots"
work=$(mktemp -d)
# A crash ends the run instead of waiting in Wine's debugger. The runtime's double-mapped code pages (write xor
# execute) trip Wine 8: with them every run stops with "Internal CLR error (0x80131506)" in a finalizer of
# dynamic code, which Windows itself does not do; DOTNET_EnableWriteXorExecute=1 brings them back to see it.
export WINEPREFIX=$work/prefix WINEDEBUG=-all WINEDLLOVERRIDES="winedbg.exe=" DOTNET_EnableWriteXorExecute=${DOTNET_EnableWriteXorExecute:-0}
cleanup() {
  wineserver -k 2>/dev/null || true
  smoke_xvfb_stop
  rm -rf "$work"
}
trap cleanup EXIT

echo "smoke-wine: $zip"
(cd "$work" && unzip -q "$zip")
app=$(ls -d "$work"/wakuwaku-ban-*-win-x64 | head -1)
smoke_xvfb_start
export DISPLAY=$SMOKE_DISPLAY
# The prefix without Wine's .NET and browser add-ons (they would be downloaded); the game still needs Wine's own
# mscoree loader afterwards, so that one is switched off for the set-up alone.
WINEDLLOVERRIDES="mscoree,mshtml=" wine wineboot -i >"$work/boot.log" 2>&1 || true
# To files, not pipes: Wine's own background processes keep a pipe open after the game has ended.
(cd "$app" && wine Sugoroku.exe --version >"$work/version.txt" 2>/dev/null) || true
version=$(tr -d '\r' <"$work/version.txt")
echo "smoke-wine: --version printed: $version"
grep -qE '[0-9]+\.[0-9]+\.[0-9]+' <<<"$version" || { echo "smoke-wine: no version" >&2; exit 1; }
# Paths as the game under Wine sees them: Z: is the Linux root.
winshots="Z:$(tr / '\\' <<<"$shots")"
smoke_args "$winshots" '\'
code=0
(cd "$app" && timeout 600 wine Sugoroku.exe "${SMOKE_ARGS[@]}" >"$work/out.txt" 2>"$work/err.txt") || code=$?
cat "$work/err.txt" >&2
echo "smoke-wine: the game ended with $code"
user=$(id -un)
data=$WINEPREFIX/drive_c/users/$user/AppData/Roaming/wakuwaku-ban
smoke_check_game "$work/err.txt" "$data" "$shots" || { echo "smoke-wine: FAILED" >&2; exit 1; }
[ "$code" -eq 0 ] || { echo "smoke-wine: the game did not end cleanly" >&2; exit 1; }
# The bundled server started (the save holds a user id it gave) and must stop by itself once the game has ended.
servers() {
  local p
  for p in /proc/[0-9]*; do
    { tr '\0' '\n' <"$p/cmdline"; } 2>/dev/null | head -1 | grep -q 'RankingServer\.exe' \
      && { tr '\0' '\n' <"$p/environ"; } 2>/dev/null | grep -qx "WINEPREFIX=$WINEPREFIX" && echo "${p#/proc/}"
  done
  return 0
}
for _ in $(seq 1 60); do [ -z "$(servers)" ] && break; sleep 0.5; done
[ -z "$(servers)" ] || { echo "smoke-wine: the ranking server did not stop after the game" >&2; exit 1; }
echo "smoke-wine: the bundled ranking server answered and stopped with the game"
echo "smoke-wine: passed; the save went to %APPDATA%\\wakuwaku-ban (screenshots in out/smoke/wine)"
