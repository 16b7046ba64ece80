#!/usr/bin/env bash
# Unpacks the .deb into a scratch root and starts the game there as its menu entry does (the
# desktop file's Exec line, its command found in the unpacked /usr/games) under a virtual X
# server, with XDG folders of its own: the screenshot must show a picture and the preferences
# must land in $XDG_CONFIG_HOME/turfline/. Usage: packaging/try-installed.sh DEB SCREENSHOT
set -euo pipefail
deb=$1 shot=$2
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
dpkg-deb -x "$deb" "$root"
desktop=$(ls "$root"/usr/share/applications/*.desktop)
exec_line=$(sed -n 's/^Exec=//p' "$desktop" | head -n 1)
read -r -a argv <<<"${exec_line//%[fFuU]/}"
command="$root/usr/games/${argv[0]}"
[ -x "$command" ] || { echo "the menu entry's command ${argv[0]} is not in /usr/games" >&2; exit 1; }
export XDG_CONFIG_HOME="$root/home/config" XDG_DATA_HOME="$root/home/data"
echo "menu entry: Exec=$exec_line -> $command"
LIBGL_ALWAYS_SOFTWARE=1 timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    "$command" "${argv[@]:1}" --frames 900 --screenshot "$shot" >"$root/game.log" 2>&1 ||
    { cat "$root/game.log" >&2; exit 1; }
[ -s "$shot" ] || { echo "no screenshot at $shot" >&2; exit 1; }
[ -f "$XDG_CONFIG_HOME/turfline/prefs.json" ] || { echo "no preferences in \$XDG_CONFIG_HOME/turfline" >&2; exit 1; }
echo "ok: screenshot $shot, preferences in \$XDG_CONFIG_HOME/turfline/prefs.json"
