#!/usr/bin/env bash
# End-to-end input check: the ui demo runs in a real window under Xvfb, xdotool clicks a button and drags across
# the screen (press and release frames apart), and the demo's log must show both. Optional: SMOKE_SCREENSHOT=FILE
# keeps a picture of the last frame.
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in xvfb-run xdotool; do
    if ! command -v "$tool" >/dev/null; then
        echo "smoke-input: $tool is missing (apt-get install xvfb xdotool)" >&2
        exit 2
    fi
done

dotnet build -c Release app -v quiet -nologo >/dev/null
log=$(mktemp)
shot=${SMOKE_SCREENSHOT:-}
frames=${SMOKE_FRAMES:-3600}

xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    set -u
    args=(--demo ui --frames "$2")
    if [ -n "$3" ]; then args+=(--screenshot "$3"); fi
    dotnet app/bin/Release/net10.0/SnackStack.dll "${args[@]}" >"$1" 2>&1 &
    app=$!
    window=""
    for _ in $(seq 1 100); do
        window=$(xdotool search --name "Snack Stack Dash" 2>/dev/null | head -n 1 || true)
        if [ -n "$window" ]; then break; fi
        sleep 0.1
    done
    if [ -z "$window" ]; then echo "smoke-input: the window never appeared" >>"$1"; kill "$app"; exit 1; fi
    sleep 1.5
    # The sound board button "Win jingle" (window coordinates at 960x540).
    xdotool mousemove --window "$window" 96 377 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2
    sleep 0.3
    xdotool mousemove --window "$window" 96 253 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2
    sleep 0.3
    # A drag over the open track: down, several moves a frame or more apart, up.
    xdotool mousemove --window "$window" 520 380 sleep 0.2 mousedown 1
    for x in 540 570 600 640 680 700; do xdotool mousemove --window "$window" "$x" 382 sleep 0.05; done
    sleep 0.2
    xdotool mouseup 1
    sleep 0.3
    xdotool mousemove --window "$window" 843 309 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2
    xdotool mousemove --window "$window" 96 191 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2
    xdotool mousemove --window "$window" 96 377 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.2
    xdotool mousemove --window "$window" 235 315 sleep 0.1
    # Escape ends the demo (a screenshot, when asked for, shows this last frame).
    xdotool key --window "$window" Escape
    wait "$app"
' _ "$log" "$frames" "$shot"

status=0
for line in "UI demo: click 'Win jingle'" "UI demo: click 'Coin chime'" "UI demo: drag seen"; do
    if ! grep -qF "$line" "$log"; then
        echo "smoke-input: missing log line: $line" >&2
        status=1
    fi
done

if [ "$status" -ne 0 ]; then
    grep -v '^ALSA' "$log" | tail -n 30 >&2
else
    echo "smoke-input: the demo saw the clicks and the drag"
fi

if [ -n "${SMOKE_KEEP_LOG:-}" ]; then cp "$log" "$SMOKE_KEEP_LOG"; fi
rm -f "$log"
exit "$status"
