#!/usr/bin/env bash
# The server beyond one machine: a PostgreSQL cluster, two server processes (backend and relay each) on one
# database, and two headless clients, each on its own node, that meet and play a league match. Both must finish
# with the same frame sheet, their ranking rows must be in PostgreSQL, and with one node killed the other must
# still serve the same players.
set -euo pipefail
cd "$(dirname "$0")/.."

bindir=""
for d in "$(pg_config --bindir 2>/dev/null || true)" /usr/lib/postgresql/*/bin; do
    [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && { bindir="$d"; break; }
done
[ -n "$bindir" ] || { echo "cluster match: PostgreSQL's initdb and pg_ctl are needed (Debian package postgresql)"; exit 1; }

work="$(mktemp -d)"
chmod 755 "$work"
pg="$work/pg"
mkdir -p "$pg"
# PostgreSQL refuses to run as root: the cluster then belongs to the postgres user.
as_owner() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
[ "$(id -u)" -eq 0 ] && chown postgres "$pg"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"

pids=()
cleanup() {
    for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
    for p in "${pids[@]}"; do
        for _ in $(seq 1 50); do kill -0 "$p" 2>/dev/null || break; sleep 0.2; done
        kill -9 "$p" 2>/dev/null || true
    done
    as_owner "$bindir/pg_ctl" -D "$pg/data" -m immediate -w stop >/dev/null 2>&1 || true
    [ -n "${KEEP_WORK:-}" ] && echo "kept $work" || rm -rf "$work"
}
trap cleanup EXIT

as_owner "$bindir/initdb" -D "$pg/data" -A trust -U rally -E UTF8 --locale=C --no-sync >"$work/initdb.log" 2>&1
as_owner "$bindir/pg_ctl" -D "$pg/data" -o "-p $port -k $pg -c listen_addresses=127.0.0.1" -l "$pg/log" -w start >/dev/null
psql="psql -h 127.0.0.1 -p $port -U rally -v ON_ERROR_STOP=1 -qtA"
$psql -d postgres -c "CREATE DATABASE rally;"
database="postgres://rally@127.0.0.1:$port/rally"

dotnet build src/PinRally.Server -v q -nologo >/dev/null
dotnet build src/PinRally -v q -nologo >/dev/null
server_dll="src/PinRally.Server/bin/Debug/net10.0/PinRally.Server.dll"
export PINRALLY_RELAY_KEY="$(python3 -c 'import base64,os; print(base64.b64encode(os.urandom(32)).decode())')"

start_node() {
    mkdir -p "$work/node-$1"
    dotnet "$server_dll" --http 127.0.0.1:0 --relay 127.0.0.1:0 --data "$work/node-$1" --database "$database" \
        >"$work/node-$1.log" 2>&1 &
    pids+=($!)
    eval "node_pid_$1=$!"
    local url=""
    for _ in $(seq 1 150); do
        url="$(grep -o 'backend on http://[0-9.:]*' "$work/node-$1.log" | sed 's/backend on //' || true)"
        [ -n "$url" ] && break
        sleep 0.2
    done
    [ -n "$url" ] || { echo "node $1 did not start"; cat "$work/node-$1.log"; exit 1; }
    eval "node_url_$1=$url"
}
start_node 1
start_node 2

run_client() {
    PINRALLY_DATA="$work/data-$1" dotnet run --no-build --project src/PinRally -- --headless --league 1 --auto \
        --seed "$2" --server "$3" --profile "$1" >"$work/$1.out" 2>"$work/$1.err"
}
mkdir -p "$work/data-A" "$work/data-B"
run_client A 5 "$node_url_1" & a=$!
run_client B 9 "$node_url_2" & b=$!
status=0
wait "$a" || { echo "client A failed"; status=1; }
wait "$b" || { echo "client B failed"; status=1; }
grep -q "rival found" "$work/A.out" || { echo "client A played no human rival"; status=1; }
python3 .ci/sheetcompare.py "$work/A.out" "$work/B.out" || status=1
$psql -d rally -c "SELECT parent, count(*) FROM nodes GROUP BY parent;" >&2
rows="$($psql -d rally -c "SELECT count(*) FROM nodes WHERE parent = 'DATA_RANKING';")"
[ "$rows" -ge 2 ] || { echo "ranking rows in PostgreSQL: $rows, expected both players'"; status=1; }
[ $status -eq 0 ] || { tail -n 20 "$work/A.out" "$work/B.out" "$work/A.err" "$work/B.err" "$work/node-1.log" "$work/node-2.log" || true; exit 1; }

# One node killed outright: a guest made on it is still served by the other.
http() { python3 - "$@" <<'PY'
import json, sys, urllib.request
method, url, token = sys.argv[1], sys.argv[2], sys.argv[3] if len(sys.argv) > 3 else ""
req = urllib.request.Request(url, data=b"{}" if method == "POST" else None, method=method, headers={"Content-Type": "application/json"})
if token: req.add_header("Authorization", "Bearer " + token)
with urllib.request.urlopen(req, timeout=10) as r: body = json.load(r)
print(body.get("token", body.get("userId", "")))
PY
}
token="$(http POST "${node_url_1}/api/auth/guest")"
kill -9 "$node_pid_1"
http GET "${node_url_2}/api/auth/me" "$token" >/dev/null || { echo "node 2 does not serve node 1's player"; exit 1; }
echo "cluster league match: both sheets agree, $rows ranking rows in PostgreSQL, node 2 serves on after node 1 died"
