#!/bin/sh
# Starts the game from wherever this folder was unpacked, also through a symbolic link to this script.
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/Vessoria" "$@"
