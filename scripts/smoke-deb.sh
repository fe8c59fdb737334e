#!/usr/bin/env bash
# Proves the .deb where no .NET was ever installed: checks its menu entry and metainfo, makes a fresh Debian root
# with debootstrap (from the mirror apt here already uses), installs the package there with apt (which brings its
# Depends), checks that no .NET is on that system and that every native library resolves, then starts the game from
# its menu entry's Exec line under Xvfb as an ordinary user and plays a new game to the first week. Last, with the
# Japanese font package removed, the game must refuse to start with its message about the font.
# Screenshots: out/smoke/deb/. Usage: scripts/smoke-deb.sh [PACKAGE.deb]   (default: the one ./release made)
# Where no root can be made (no mirror reachable), it runs the unpacked package on this machine with the SDK hidden
# from it instead, and says so.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
. scripts/smoke-lib.sh
# deps.sh refreshes the package lists first when anything is missing (a fresh machine has none).
scripts/deps.sh --package-checks --debootstrap

deb=${1:-$(ls -t out/release/wakuwaku-ban_*_amd64.deb 2>/dev/null | head -1)}
[ -f "$deb" ] || { echo "smoke-deb: no package (run ./release linux first)" >&2; exit 1; }
deb=$(readlink -f "$deb")
shots=$repo/out/smoke/deb
rm -rf "$shots"
mkdir -p "$shots"
work=$(mktemp -d)
root=$work/root
mounted=()
# Processes running inside the root (the game's ranking server stops by itself a few seconds after the game).
root_pids() {
  local p
  [ -n "$root" ] || return 0
  for p in /proc/[0-9]*; do [ "$(readlink "$p/root" 2>/dev/null)" = "$root" ] && echo "${p#/proc/}"; done; return 0
}
cleanup() {
  local pids
  for _ in $(seq 1 40); do pids=$(root_pids); [ -z "$pids" ] && break; sleep 0.5; done
  [ -n "$(root_pids)" ] && kill $(root_pids) 2>/dev/null
  smoke_xvfb_stop
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do umount -l "${mounted[i]}" 2>/dev/null || true; done
  # Never into a mount that is still there (the root's /proc).
  rm -rf --one-file-system "$work"
}
trap cleanup EXIT

echo "smoke-deb: $deb"
mkdir -p "$work/x"
dpkg-deb -x "$deb" "$work/x"
desktop=$(ls "$work"/x/usr/share/applications/*.desktop)
desktop-file-validate "$desktop"
appstreamcli validate --no-net "$work"/x/usr/share/metainfo/*.metainfo.xml
for size in 48 64 128 256 512; do
  [ -f "$work/x/usr/share/icons/hicolor/${size}x${size}/apps/wakuwaku-ban.png" ] || { echo "smoke-deb: no ${size}px icon" >&2; exit 1; }
done
exec_line=$(sed -n 's/^Exec=//p' "$desktop" | head -1 | sed 's/ *%[fFuUdDnNickvm]//g')
echo "smoke-deb: menu entry runs: $exec_line"

# The apt mirror this machine already uses, read from its own configuration.
mirror=$(sed -n 's/^URIs: *\([^ ]*\).*/\1/p' /etc/apt/sources.list.d/*.sources 2>/dev/null | grep -v security | head -1)
[ -n "$mirror" ] || mirror=$(awk '$1 == "deb" && $0 !~ /security/ { for (i = 2; i <= NF; i++) if ($i ~ /:\/\//) { print $i; exit } }' /etc/apt/sources.list 2>/dev/null)
suite=$(. /etc/os-release && echo "${VERSION_CODENAME:-bookworm}")
cache=$repo/out/smoke/root-$suite.tar
if [ -f "$cache" ]; then
  mkdir -p "$root" && tar -C "$root" -xf "$cache"
elif [ -n "$mirror" ] && debootstrap --variant=minbase "$suite" "$root" "$mirror" >"$work/debootstrap.log" 2>&1; then
  # Kept for the next run on this machine (out/ is build output); a fresh clone makes it anew.
  tar -C "$root" -cf "$cache.part" . && mv "$cache.part" "$cache"
else
  tail -5 "$work/debootstrap.log" 2>/dev/null >&2 || true
  echo "smoke-deb: could not make a Debian root here; running the unpacked package with the SDK hidden instead" >&2
  root=""
fi

run_game() { # user-visible command line, run as the player; stdout/stderr to files in $work
  "$@" >"$work/out.txt" 2>"$work/err.txt"
}

if [ -n "$root" ]; then
  mount -t proc proc "$root/proc" && mounted+=("$root/proc")
  cp /etc/resolv.conf "$root/etc/resolv.conf" 2>/dev/null || true
  cp "$deb" "$root/tmp/package.deb"
  in_root() { chroot "$root" /usr/bin/env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin DEBIAN_FRONTEND=noninteractive "$@"; }
  in_root apt-get update -qq >"$work/apt.log" 2>&1
  if ! in_root apt-get install -y -qq /tmp/package.deb >>"$work/apt.log" 2>&1; then
    tail -20 "$work/apt.log" >&2; echo "smoke-deb: the package did not install" >&2; exit 1
  fi
  in_root sh -c '! command -v dotnet && [ ! -e /usr/share/dotnet ] && [ ! -e /usr/lib/dotnet ]' >/dev/null \
    || { echo "smoke-deb: the root has a .NET of its own" >&2; exit 1; }
  if in_root sh -c 'for f in /opt/wakuwaku-ban/lib/Sugoroku /opt/wakuwaku-ban/lib/RankingServer /opt/wakuwaku-ban/lib/*.so; do ldd "$f"; done' | grep "not found"; then
    echo "smoke-deb: native libraries missing on the installed system" >&2; exit 1
  fi
  in_root useradd -m player
  smoke_xvfb_start
  # No socket is shared into the root: X clients there reach the display by its abstract address.
  mkdir -p "$root/tmp/shots" && chmod 777 "$root/tmp/shots"
  as_player() { chroot --userspec=player:player "$root" /usr/bin/env -i HOME=/home/player PATH=/usr/local/bin:/usr/bin:/bin:/usr/games \
                  DISPLAY="$SMOKE_DISPLAY" LANG=C.UTF-8 "$@"; }
  as_player wakuwaku-ban --version
  # The menu entry's command as a desktop would start it (its words, no shell), with the scripted game's options.
  smoke_args /tmp/shots
  run_game as_player $exec_line "${SMOKE_ARGS[@]}" || true
  cp "$root"/tmp/shots/*.png "$shots/" 2>/dev/null || true
  cat "$work/err.txt" >&2
  smoke_check_game "$work/err.txt" "$root/home/player/.local/share/wakuwaku-ban" "$shots" || { echo "smoke-deb: FAILED" >&2; exit 1; }
  echo "smoke-deb: the save went to ~/.local/share/wakuwaku-ban of the player"

  # Without its Japanese font the game must say what is missing, not crash or draw boxes.
  in_root dpkg --purge --force-depends fonts-ipaexfont-gothic >/dev/null 2>&1
  code=0
  as_player wakuwaku-ban >"$work/out.txt" 2>"$work/err.txt" || code=$?
  if [ "$code" -ne 1 ] || ! grep -q "日本語フォントが見つかりません" "$work/err.txt"; then
    cat "$work/err.txt" >&2; echo "smoke-deb: without the font the game did not refuse with its message (exit $code)" >&2; exit 1
  fi
  echo "smoke-deb: without the font package it refuses (exit 1) with: $(grep -m1 "日本語フォントが見つかりません" "$work/err.txt")"
else
  # The SDK hidden: an environment with none of its variables and a PATH without it, the package's files unpacked.
  app=$work/x/opt/wakuwaku-ban
  if for f in "$app"/lib/Sugoroku "$app"/lib/RankingServer "$app"/lib/*.so; do ldd "$f"; done | grep "not found"; then
    echo "smoke-deb: native libraries missing" >&2; exit 1
  fi
  mkdir -p "$work/home"
  smoke_xvfb_start
  smoke_args "$shots"
  run_game env -i HOME="$work/home" PATH=/usr/bin:/bin DISPLAY="$SMOKE_DISPLAY" "$app/wakuwaku-ban" "${SMOKE_ARGS[@]}" || true
  cat "$work/err.txt" >&2
  smoke_check_game "$work/err.txt" "$work/home/.local/share/wakuwaku-ban" "$shots" || { echo "smoke-deb: FAILED" >&2; exit 1; }
fi
echo "smoke-deb: passed (screenshots in out/smoke/deb)"
