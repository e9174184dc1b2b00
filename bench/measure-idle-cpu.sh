#!/usr/bin/env bash
# CPU seconds an idle 1280x720 window uses over 10 s after start-up: the player (on demand, then
# continuous) against the bare clear-and-swap loop at 60 frames a second. Offscreen SDL driver.
set -euo pipefail
cd "$(dirname "$0")/.."
export SDL_VIDEO_DRIVER=${SDL_VIDEO_DRIVER:-offscreen}
dotnet build -c Release src/Domora.Player >/dev/null
dotnet build -c Release bench/Domora.FirstFrameBaseline >/dev/null
player=src/Domora.Player/bin/Release/net10.0/Domora.Player.dll
baseline=bench/Domora.FirstFrameBaseline/bin/Release/net10.0/Domora.FirstFrameBaseline.dll
ticks=$(getconf CLK_TCK)

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

# Starts the command, lets it start up for 3 s, and prints its CPU seconds over the next 10 s.
measure() {
    "$@" >/dev/null 2>&1 &
    local pid=$!
    sleep 3
    local before; before=$(cpu_ticks "$pid")
    sleep 10
    local after; after=$(cpu_ticks "$pid")
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    awk -v a="$after" -v b="$before" -v t="$ticks" 'BEGIN { printf "%.2f", (a - b) / t }'
}

bare=$(measure dotnet "$baseline" --loop 20)
on_demand=$(measure dotnet "$player" --size 1280x720)
continuous=$(measure dotnet "$player" --size 1280x720 --render continuous)
echo "bare clear-and-swap loop: ${bare} CPU s"
ratio() { awk -v x="$1" -v y="$2" 'BEGIN { printf "%.2f", x / y }'; }
echo "player, on demand:        ${on_demand} CPU s ($(ratio "$on_demand" "$bare")x)"
echo "player, continuous:       ${continuous} CPU s ($(ratio "$continuous" "$bare")x)"
