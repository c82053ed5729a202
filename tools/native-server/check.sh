#!/usr/bin/env bash
# Publishes the natively compiled server and checks it in use, since the test suite runs the .NET build: it refuses
# --cluster with its message, the load tool's logins, rooms over UDP and WebSocket, media, a call, matchmaking
# and attack phases run against it with nothing lost and no failure in its log, and the end-to-end tests that need no
# server inside the test process pass against it with no failure in its logs.
# usage: tools/native-server/check.sh [OUT]   (OUT: the folder the program is published to; a temporary one by default)
# Needs clang, which the native compiler links with (Debian's package clang). Runs on the cores taskset gives it.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
out=${1:-$work/out}
server_pid=
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "native server check failed: $*" >&2; exit 1; }

echo "Publishing the native server to $out..."
dotnet publish -c Release -nologo -v quiet "$root/src/Quorrel.Server" -o "$out" >/dev/null
dotnet build -c Release -nologo -v quiet "$root/tools/Quorrel.Load" >/dev/null
server="$out/Quorrel.Server"
load="$root/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll"

if "$server" --urls http://127.0.0.1:0 --data "$work/cluster-node" --cluster check >"$work/cluster.out" 2>&1; then
    fail "--cluster started a node"
fi
grep -q "^error: --cluster needs the server's .NET build" "$work/cluster.out" || fail "--cluster said: $(cat "$work/cluster.out")"
echo "--cluster refused: ok"

port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
ulimit -n 20000
"$server" --urls "http://127.0.0.1:$port" --data "$work/node" --Quorrel:RequestsPerSecond=10000000 >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 100); do curl -fs -o /dev/null "http://127.0.0.1:$port/health" && break; sleep 0.2; done
curl -fs -o /dev/null "http://127.0.0.1:$port/health" || fail "the server did not start: $(cat "$work/server.log")"

run_load() {
    dotnet "$load" --server "http://127.0.0.1:$port" --server-pid "$server_pid" --clients 200 --requests 500 --seconds 5 \
        --warmup 1 "$@" 2>&1 | tee -a "$work/load.out"
    ((PIPESTATUS[0] == 0)) || fail "the load tool failed"
}
run_load --phases backend,rooms,media,call,matchmaking,attacks --transport udp
run_load --phases rooms --transport websocket

expect() { grep -Eq "$1" "$work/load.out" || fail "no line matching: $1"; }
expect '^events \(udp\): [0-9]+ sent, ([0-9]+) received of \1 expected, [0-9]+ relayed per second, 0 errors$'
expect '^events \(websocket\): [0-9]+ sent, ([0-9]+) received of \1 expected, [0-9]+ relayed per second, 0 errors$'
expect '^all frames: [0-9]+ sent, ([0-9]+) received of \1 expected, 0 lost'
expect '^player 2 hears the other: [1-9][0-9]* frames played'
expect '^    events: [0-9]+ sent, ([0-9]+) received of \1 expected, 0 lost, 0 out of order;.* 0 players lost their table$'
expect "^room token after logout: after logout the room connection was closed with 4003"
no_failures_logged() {
    if grep -Eq '^(fail|crit):|Unhandled exception' "$@"; then
        fail "the server logged failures:
$(grep -E -A 12 '^(fail|crit):|Unhandled exception' "$@" | head -n 60)"
    fi
}
no_failures_logged "$work/server.log"
kill "$server_pid" && wait "$server_pid" || true
server_pid=

# The end-to-end tests drive the real client library against a server program each; those marked Server=InProcess
# move the server's clock or read its store, which a program of its own does not allow. The project builds first
# (a few seconds when it is up to date), so a fresh clone and a changed test both run what they should.
echo "End-to-end tests against the native server..."
started=$SECONDS
set +e
QUORREL_TEST_SERVER_PROGRAM="$server" QUORREL_TEST_SERVER_LOGS="$work/e2e-logs" \
    timeout --kill-after=60 900 dotnet test "$root/tests/Quorrel.EndToEnd.Tests" -nologo --filter "Server!=InProcess" >"$work/e2e.out" 2>&1
e2e_status=$?
set -e
grep -E '^(Passed|Failed)!' "$work/e2e.out" || true
((e2e_status == 0)) || fail "end-to-end tests failed against the native server (exit status $e2e_status):
$(grep -E -A 8 '^\s+Failed ' "$work/e2e.out" | head -n 80 || tail -n 40 "$work/e2e.out")"
compgen -G "$work/e2e-logs/*.log" >/dev/null || fail "the end-to-end tests started no native server"
no_failures_logged "$work"/e2e-logs/*.log
echo "end-to-end tests against the native server: ok in $((SECONDS - started)) s"
echo "native server check: ok"
