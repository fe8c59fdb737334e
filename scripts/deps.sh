#!/usr/bin/env bash
# Installs the Debian packages the game and its window tests need, when they are missing.
# Usage: scripts/deps.sh [--window-tests] [--release] [--package-checks] [--debootstrap] [--wine]
#   --release: what ./release needs (python3 for the zip); --package-checks: what the package smoke tests need;
#   --debootstrap, --wine: the clean Debian root and Wine of the .deb and Windows smoke tests.
set -euo pipefail
want=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 fontconfig fonts-ipaexfont-gothic)
window_tests=""
for arg in "$@"; do
  case "$arg" in
    --window-tests) want+=(xvfb xauth); window_tests=1 ;;
    --release) want+=(python3 xz-utils) ;;
    --package-checks) want+=(xvfb xauth desktop-file-utils appstream) ;;
    --debootstrap) want+=(debootstrap) ;;
    --wine) want+=(wine wine64 unzip) ;;
  esac
done
# The gamepad window test makes a virtual pad through uinput; load the module where the kernel has one (the
# test says why it skips where it cannot).
if [ -n "$window_tests" ] && [ ! -e /dev/uinput ] && [ "$(id -u)" -eq 0 ] && command -v modprobe >/dev/null 2>&1; then
  modprobe uinput 2>/dev/null || true
fi
missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
echo "installing: ${missing[*]}"
SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then SUDO=sudo; else
    echo "missing packages (${missing[*]}): run this script as root or install them with apt-get" >&2; exit 1
  fi
fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get -o DPkg::Lock::Timeout=600 install -y -qq --no-install-recommends "${missing[@]}"
