#!/usr/bin/env bash
# Balance by play: the autoplay bot plays real runs headless against the embedded server, each role in a
# data folder of its own, and the reports are summed up per stage.
#   balance-by-play.sh first N [POLICY]     N first runs of stage 1, each by a new role
#   balance-by-play.sh progress S RUNS      S roles each play RUNS runs in a row; after a role's first clear of a
#                                           stage its data folder is kept as a role prepared for the next stage
#   balance-by-play.sh prepared STAGE N     N runs of STAGE by copies of the roles kept after clearing STAGE-1
#   balance-by-play.sh lastboss N           N new roles whose stage record is set to the last stage in the
#                                           server's database, each playing that stage once
#   balance-by-play.sh replay STAGE N       N replays of STAGE (chosen on the stage card) by copies of the roles
#                                           as progress left them
# OUT (default /tmp/kelpmoa-balance) holds the build, the roles and the reports; JOBS (default 6) runs at once.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT=${OUT:-/tmp/kelpmoa-balance}
JOBS=${JOBS:-6}
LAST_STAGE=6
mkdir -p "$OUT"
if [ ! -f "$OUT/bin/KelpMoa.dll" ]; then
    dotnet build -c Release src/KelpMoa -v q -nologo >/dev/null
    cp -r src/KelpMoa/bin/Release/net10.0 "$OUT/bin"
fi

# play HOME SEED REPORT [POLICY [STAGE]]: one run by the role in HOME (of STAGE, else the furthest reached).
play() {
    XDG_DATA_HOME="$1" timeout 600 dotnet "$OUT/bin/KelpMoa.dll" --headless --autoplay 1 --seed "$2" \
        --policy "${4:-greedy}" ${5:+--stage "$5"} --report "$3" >"$3.log" 2>&1 || echo "seed $2: exit $?" >&2
}
export -f play
export OUT

summary() { python3 tools/balance_summary.py "$@"; }

case "${1:-}" in
first)
    dir="$OUT/first-${3:-greedy}"; mkdir -p "$dir"
    seq 1 "$2" | xargs -P "$JOBS" -I{} bash -c 'play "'"$dir"'/home{}" {} "'"$dir"'/run{}.json" '"${3:-greedy}"
    summary "$dir"/run*.json ;;
progress)
    dir="$OUT/progress"; mkdir -p "$dir"
    seq 1 "$2" | xargs -P "$JOBS" -I{} bash -c '
        home="'"$dir"'/role{}"; mkdir -p "$home"
        for run in $(seq 1 '"$3"'); do
            report="'"$dir"'/role{}-run$run.json"
            play "$home" $(( {} * 1000 + run )) "$report"
            stage=$(python3 -c "import json,sys; r=json.load(open(sys.argv[1]))[\"runs\"]; print(r[0][\"stage\"] if r and r[0][\"result\"]==\"won\" else 0)" "$report" 2>/dev/null || echo 0)
            if [ "$stage" != 0 ] && [ ! -d "'"$OUT"'/prepared/$stage/role{}" ]; then
                mkdir -p "'"$OUT"'/prepared/$stage"; cp -r "$home" "'"$OUT"'/prepared/$stage/role{}"
            fi
        done'
    python3 tools/balance_summary.py --progress "$dir" ;;
prepared)
    stage=$2; dir="$OUT/stage$stage"; mkdir -p "$dir"
    roles=("$OUT/prepared/$((stage - 1))"/role*)
    [ -d "${roles[0]}" ] || { echo "no role has cleared stage $((stage - 1)) yet: run progress first" >&2; exit 2; }
    for n in $(seq 1 "$3"); do
        role=${roles[$(( (n - 1) % ${#roles[@]} ))]}
        rm -rf "$dir/home$n"; cp -r "$role" "$dir/home$n"
        echo "$n"
    done | xargs -P "$JOBS" -I{} bash -c 'play "'"$dir"'/home{}" $(( 50000 + {} )) "'"$dir"'/run{}.json"'
    summary "$dir"/run*.json ;;
lastboss)
    dir="$OUT/lastboss"; mkdir -p "$dir"
    seq 1 "$2" | xargs -P "$JOBS" -I{} bash -c '
        home="'"$dir"'/home{}"; mkdir -p "$home"
        python3 tools/balance_fresh_role.py "$home" '"$LAST_STAGE"' "'"$OUT"'/bin/KelpMoa.dll" &&
        play "$home" $(( 90000 + {} )) "'"$dir"'/run{}.json"'
    summary "$dir"/run*.json ;;
replay)
    stage=$2; dir="$OUT/replay$stage"; mkdir -p "$dir"
    roles=("$OUT/progress"/role*/)
    [ -d "${roles[0]}" ] || { echo "no role has played on yet: run progress first" >&2; exit 2; }
    for n in $(seq 1 "$3"); do
        role=${roles[$(( (n - 1) % ${#roles[@]} ))]}
        rm -rf "$dir/home$n"; cp -r "$role" "$dir/home$n"
        echo "$n"
    done | xargs -P "$JOBS" -I{} bash -c 'play "'"$dir"'/home{}" $(( 70000 + {} )) "'"$dir"'/run{}.json" greedy '"$stage"
    summary "$dir"/run*.json ;;
*)
    sed -n 2,12p "$0"; exit 2 ;;
esac
