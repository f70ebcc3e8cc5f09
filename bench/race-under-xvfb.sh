#!/usr/bin/env bash
# A race in a real window under Xvfb, the player steered by drags injected with xdotool; the last frame is kept as a
# picture. Usage: bench/race-under-xvfb.sh OUT.png [LEVEL] [FRAMES] [PLAN]
# LEVEL is the stored level number (0 = the first level), FRAMES the frames the program runs before its screenshot,
# PLAN a list of "PIXELS:SECONDS" holds: how far right (negative: left) of where the finger went down it stays, and
# for how long. Example: bench/race-under-xvfb.sh /tmp/mid.png 0 420 "60:1.2 -80:1.5 0:2"
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: race-under-xvfb.sh OUT.png [LEVEL] [FRAMES] [PLAN]}
level=${2:-0}
frames=${3:-420}
plan=${4:-"0:1 90:0.8 -90:1.2 40:1 0:3"}

for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "race-under-xvfb: $tool is missing (apt-get install xvfb xdotool)" >&2; exit 2; }
done

dotnet build -c Release app -v quiet -nologo >/dev/null
home=$(mktemp -d)
mkdir -p "$home/config/snack-stack-dash"
cat >"$home/config/snack-stack-dash/prefs.json" <<JSON
{ "format": "snack-stack-dash preferences", "version": 1,
  "entries": { "Level": { "type": "int", "value": $level }, "LevelSeed": { "type": "int", "value": 7 } } }
JSON
export XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" TAMSEL_CONNECTIVITY_HOST=off

xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    set -u
    dotnet app/bin/Release/net10.0/SnackStack.dll --frames "$2" --screenshot "$1" &
    app=$!
    window=""
    for _ in $(seq 1 100); do
        window=$(xdotool search --name "Snack Stack Dash" 2>/dev/null | head -n 1 || true)
        if [ -n "$window" ]; then break; fi
        sleep 0.1
    done
    if [ -z "$window" ]; then echo "race-under-xvfb: the window never appeared" >&2; kill "$app"; exit 1; fi
    sleep 1
    # The first drag on the tutorial page starts the race; the finger then stays down for the whole plan.
    cx=480; cy=360
    xdotool mousemove --window "$window" $cx $cy sleep 0.1 mousedown 1
    for x in 490 500 490 480; do xdotool mousemove --window "$window" $x $cy sleep 0.05; done
    for hold in $3; do
        px=${hold%%:*}; secs=${hold##*:}
        # Slide there over a few moves, as a finger would, then hold still.
        for f in 1 2 3 4; do xdotool mousemove --window "$window" $((cx + px * f / 4)) $cy sleep 0.03; done
        sleep "$secs"
    done
    wait "$app"
' _ "$out" "$frames" "$plan"
rm -rf "$home"
echo "race-under-xvfb: wrote $out"
