#!/usr/bin/env bash
# Chaos by play: PROCESSES chaos sessions headless, each with a data folder, a game seed and a chaos seed of
# its own, JOBS at once, each making INTERRUPTIONS interruptions; the tallies are summed by screen.
#   chaos-by-play.sh PROCESSES [INTERRUPTIONS] [FIRST_SEED]
# OUT (default /tmp/kelpmoa-chaos) holds the build, the data folders, the logs and the reports.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT=${OUT:-/tmp/kelpmoa-chaos}
JOBS=${JOBS:-6}
processes=$1
INTERRUPTIONS=${2:-60}
first=${3:-1}
mkdir -p "$OUT"
if [ ! -f "$OUT/bin/KelpMoa.dll" ]; then
    dotnet build -c Release src/KelpMoa -v q -nologo >/dev/null
    cp -r src/KelpMoa/bin/Release/net10.0 "$OUT/bin"
    git rev-parse --short HEAD >"$OUT/bin/commit"
fi
echo "chaos by play on $(cat "$OUT/bin/commit"): $processes processes of $INTERRUPTIONS interruptions, game seeds $first-$((first + processes - 1))"

# play SEED: one session; its chaos seed follows from the game seed.
play() {
    local seed=$1 status=0
    rm -rf "$OUT/home$seed"
    XDG_DATA_HOME="$OUT/home$seed" timeout 900 nice dotnet "$OUT/bin/KelpMoa.dll" --headless --autoplay 1 --seed "$seed" \
        --chaos $((seed * 7919 % 100003)) --interruptions "$INTERRUPTIONS" --report "$OUT/run$seed.json" \
        </dev/null >"$OUT/run$seed.log" 2>&1 || status=$?
    echo "$status" >"$OUT/run$seed.exit"
}
export -f play
export OUT INTERRUPTIONS
seq "$first" $((first + processes - 1)) | xargs -P "$JOBS" -I{} bash -c 'play {}'
python3 tools/chaos_summary.py $(seq -f "$OUT/run%g" "$first" $((first + processes - 1)))
