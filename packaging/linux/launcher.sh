#!/bin/sh
# Starts the game from wherever this folder was unpacked or installed; options go on to the game (--help).
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/Sugoroku" "$@"
