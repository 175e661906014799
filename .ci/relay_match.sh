#!/usr/bin/env bash
# A league match between two headless clients over a dedicated server: both must finish (exit 0) and print the
# same frame sheet, whoever of them is listed first. With the seeds fixed the sheet is the same from run to run as
# well: each new guest is called by its profile name (A and B), so the order of play never follows random names,
# and each throw over the relay starts its physics steps afresh, so the frame the waits for the rival put it on
# does not change how the pins fall.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
server_pid=""
# "dotnet run" starts the server as its child: both are stopped, the child first.
# A server that does not stop within 10 s is killed outright, so CI never waits on it.
cleanup() {
    if [ -n "$server_pid" ]; then
        pkill -P "$server_pid" 2>/dev/null || true
        kill "$server_pid" 2>/dev/null || true
        for _ in $(seq 1 50); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.2; done
        pkill -9 -P "$server_pid" 2>/dev/null || true
        kill -9 "$server_pid" 2>/dev/null || true
        wait "$server_pid" 2>/dev/null || true
    fi
}
trap cleanup EXIT

dotnet build src/PinRally.Server -v q -nologo >/dev/null
dotnet build src/PinRally -v q -nologo >/dev/null
# Port 0: the system picks free ports, and the server prints the ones it took.
# A data folder of its own: a fresh store, so repeated runs on one machine never meet its limits on new guests.
mkdir -p "$work/server-data"
dotnet run --no-build --project src/PinRally.Server -- --http 127.0.0.1:0 --relay 127.0.0.1:0 --data "$work/server-data" >"$work/server.log" 2>&1 &
server_pid=$!
url=""
for _ in $(seq 1 100); do
    url="$(grep -o 'backend on http://[0-9.:]*' "$work/server.log" | sed 's/backend on //' || true)"
    [ -n "$url" ] && break
    sleep 0.2
done
[ -n "$url" ] || { echo "the server did not start"; cat "$work/server.log"; exit 1; }

run_client() {
    PINRALLY_DATA="$work/data-$1" dotnet run --no-build --project src/PinRally -- --headless --stage 502100001 --auto \
        --seed "$2" --server "$url" --profile "$1" >"$work/$1.out" 2>"$work/$1.err"
}
mkdir -p "$work/data-A" "$work/data-B"
run_client A 5 & a=$!
run_client B 9 & b=$!
status=0
wait "$a" || { echo "client A failed"; status=1; }
wait "$b" || { echo "client B failed"; status=1; }
grep -q "rival found" "$work/A.out" || { echo "client A played no human rival"; status=1; }
python3 .ci/sheetcompare.py "$work/A.out" "$work/B.out" || status=1
[ $status -eq 0 ] || { tail -n 20 "$work/A.out" "$work/B.out" "$work/A.err" "$work/B.err" || true; exit 1; }
echo "relay league match: both sheets agree"
