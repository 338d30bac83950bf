#!/bin/sh
# Starts the game from wherever this folder was unpacked; arguments go to the game (--help lists them).
here=$(cd "${0%/*}" 2>/dev/null && pwd) || here=.
exec "$here/bin/gatehouse" "$@"
