#!/usr/bin/env bash
# One run of the comparison relay: its server on cores 0,1, the load client on 2-14 (SERVER_CORES, LOAD_CORES in the environment to change).
# usage: colyseus-run.sh CLIENTS [SECONDS] [PORT]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
clients=$1 seconds=${2:-20} port=${3:-2567}
ulimit -n 20000
echo "loadavg before: $(cat /proc/loadavg)"
taskset -c "${SERVER_CORES:-0,1}" node "$here/server.js" "$port" >/dev/null 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null' EXIT
for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
taskset -c "${LOAD_CORES:-2-14}" node "$here/load.js" --port "$port" --server-pid $server --clients "$clients" --rate 2 --seconds "$seconds" --workers 6
echo "loadavg after: $(cat /proc/loadavg)"
