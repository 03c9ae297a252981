#!/bin/sh
# Starts the game; it finds its pictures and sounds next to its own program.
exec /usr/lib/games/vessoria/Vessoria "$@"
