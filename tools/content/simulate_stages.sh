#!/bin/bash
# Plays every campaign and strike-event stage headless with the computer's logic on the player's side
# ("--auto": starter balls, the skill of the stage group's league rivals) and prints how often each stage was
# cleared. A rough balancing aid: a stage nobody clears, or everybody clears, stands out.
#
#   tools/content/simulate_stages.sh [seeds per stage, default 4] [parallel runs, default 8]
#
# Build first (dotnet build src/PinRally) so the program carries the current table documents.
set -u
SEEDS=${1:-4}
JOBS=${2:-8}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

one() {
    local stage=$1 seed=$2 data
    data=$(mktemp -d -p "$WORK")
    local result
    result=$(cd "$ROOT" && timeout 300 dotnet run --no-build --project src/PinRally -- --headless --auto \
        --stage "$stage" --seed "$seed" --data "$data" 2>&1 | awk '/^result/ {print $2}')
    echo "$stage ${result:-NONE}"
    rm -rf "$data"
}
export -f one
export ROOT WORK

{
    for g in 1 2 3 4 5; do for n in $(seq 1 10); do for s in $(seq 1 "$SEEDS"); do
        echo "$((502000000 + g * 1000 + n)) $s"; done; done; done
    for e in 1 2; do for n in $(seq 1 6); do for s in $(seq 1 "$SEEDS"); do
        echo "$((502500000 + e * 100 + n)) $s"; done; done; done
} | xargs -P "$JOBS" -n 2 bash -c 'one "$0" "$1"' | sort |
    awk '{ t[$1]++; if ($2 == "CLEAR") c[$1]++ } END { for (k in t) printf "%s %d/%d\n", k, c[k], t[k] }' | sort
