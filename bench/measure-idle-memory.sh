#!/usr/bin/env bash
# Peak resident memory of an idle 1280x720 player window over 300 frames against the bare SDL3 +
# OpenGL program clearing and swapping the same 300 frames, rounds interleaved (offscreen SDL driver).
# Prints min/median/max of the peak (VmHWM) and of the largest anonymous and resident totals seen in
# smaps_rollup, and the ratio of the medians.
#   bash bench/measure-idle-memory.sh [ROUNDS] [-- PLAYER OPTIONS]   e.g. ... 5 -- --msaa 0
set -euo pipefail
cd "$(dirname "$0")/.."
export SDL_VIDEO_DRIVER=${SDL_VIDEO_DRIVER:-offscreen}
rounds=${1:-5}
shift || true
[[ ${1:-} == -- ]] && shift
player_options=("$@")
dotnet build -c Release src/Domora.Player >/dev/null
dotnet build -c Release bench/Domora.FirstFrameBaseline >/dev/null
player=src/Domora.Player/bin/Release/net10.0/Domora.Player.dll
baseline=bench/Domora.FirstFrameBaseline/bin/Release/net10.0/Domora.FirstFrameBaseline.dll

# Runs the command to its end and prints "peak anonymous resident" in KiB. The peak only grows, so its
# last reading before the exit is the run's; the smaps totals are the largest of the readings.
measure() {
    "$@" </dev/null >/dev/null 2>&1 &
    local pid=$! peak=0 anon=0 rss=0 tick=0 value
    while kill -0 "$pid" 2>/dev/null; do
        value=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null) && [[ -n $value ]] && peak=$value
        if ((tick++ % 5 == 0)); then
            read -r value_rss value_anon < <(awk '/^Rss:/ { r = $2 } /^Anonymous:/ { a = $2 } END { print r + 0, a + 0 }' "/proc/$pid/smaps_rollup" 2>/dev/null || echo "0 0")
            ((value_rss > rss)) && rss=$value_rss
            ((value_anon > anon)) && anon=$value_anon
        fi
        sleep 0.02
    done
    wait "$pid" || { echo "error: $* failed" >&2; exit 1; }
    echo "$peak $anon $rss"
}

: >/tmp/domora-idle-memory.$$
for ((round = 1; round <= rounds; round++)); do
    echo "bare $(measure dotnet "$baseline" --frames 300)" >>/tmp/domora-idle-memory.$$
    echo "player $(measure dotnet "$player" --frames 300 "${player_options[@]}")" >>/tmp/domora-idle-memory.$$
done

# min/median/max in MiB of one column for one program.
summary() {
    awk -v who="$1" -v col="$2" '$1 == who { print $col / 1024 }' /tmp/domora-idle-memory.$$ | sort -n |
        awk '{ v[NR] = $1 } END { m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.0f/%.0f/%.0f", v[1], m, v[NR] }'
}
median() { summary "$1" "$2" | cut -d/ -f2; }
echo "MiB, min/median/max of $rounds interleaved rounds; player options: ${player_options[*]:-(defaults)}"
echo "bare SDL3+GL:  peak $(summary bare 2)  anonymous $(summary bare 3)  resident $(summary bare 4)"
echo "player window: peak $(summary player 2)  anonymous $(summary player 3)  resident $(summary player 4)"
awk -v p="$(median player 2)" -v b="$(median bare 2)" 'BEGIN { printf "peak ratio (medians): %.2fx\n", p / b }'
rm -f /tmp/domora-idle-memory.$$
