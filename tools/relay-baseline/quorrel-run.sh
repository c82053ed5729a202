#!/usr/bin/env bash
# One room-relay run of a Release build of Quorrel.Server: server on cores 0,1, load tool on 2-14 (SERVER_CORES, LOAD_CORES to change).
# usage: quorrel-run.sh CHECKOUT CLIENTS [websocket|udp] [SECONDS] [PORT]
# RATE=0.1 in the environment sets the events per client per second (default 2); SERVER_CORES the server's cores (default 0,1);
# LOAD_CORES the load tool's cores (default 2-14);
# SERVER_ARGS more server options (such as --Quorrel:UdpSockets=1).
set -euo pipefail
checkout=$1 clients=$2 transport=${3:-websocket} seconds=${4:-20} port=${5:-5302}
data=$(mktemp -d)
ulimit -n 20000
echo "loadavg before: $(cat /proc/loadavg)"
taskset -c "${SERVER_CORES:-0,1}" dotnet "$checkout/src/Quorrel.Server/bin/Release/net10.0/Quorrel.Server.dll" --urls "http://127.0.0.1:$port" \
    --data "$data" --Quorrel:RequestsPerSecond=10000000 --Logging:LogLevel:Default=Warning ${SERVER_ARGS:-} >"$data/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
taskset -c "${LOAD_CORES:-2-14}" dotnet "$checkout/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll" --server "http://127.0.0.1:$port" \
    --server-pid $server --phases rooms --clients "$clients" --rate "${RATE:-2}" --seconds "$seconds" --concurrency 128 --transport "$transport" --threads 8
echo "loadavg after: $(cat /proc/loadavg)"
