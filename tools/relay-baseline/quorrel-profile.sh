#!/usr/bin/env bash
# Where the server's time goes under the room load: perf samples of 10 s in the middle of a run, managed frames named.
# usage: quorrel-profile.sh CHECKOUT CLIENTS OUT.data [websocket|udp]
# SERVER_CORES (default 0,1) and LOAD_CORES (default 2-14) in the environment set the cores.
# RATE=0.1 in the environment for nearly idle clients, as in quorrel-run.sh.
set -euo pipefail
checkout=$1 clients=$2 out=$3 transport=${4:-websocket} port=5303
data=$(mktemp -d)
ulimit -n 20000
echo "loadavg before: $(cat /proc/loadavg)"
DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 taskset -c "${SERVER_CORES:-0,1}" dotnet "$checkout/src/Quorrel.Server/bin/Release/net10.0/Quorrel.Server.dll" \
    --urls "http://127.0.0.1:$port" --data "$data" --Quorrel:RequestsPerSecond=10000000 --Logging:LogLevel:Default=Warning ${SERVER_ARGS:-} >"$data/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
taskset -c "${LOAD_CORES:-2-14}" dotnet "$checkout/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll" --server "http://127.0.0.1:$port" \
    --server-pid $server --phases rooms --clients "$clients" --rate "${RATE:-2}" --seconds 25 --concurrency 128 --transport "$transport" &
load=$!
sleep $((8 + clients / 2000))
perf record -F 999 -g -p $server -o "$out" -- sleep 10 2>/dev/null
wait $load
echo "loadavg after: $(cat /proc/loadavg)"
