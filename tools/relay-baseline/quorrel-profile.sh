#!/usr/bin/env bash
# Where the server's time goes under the room load: perf samples of 10 s in the middle of a run, managed frames named.
# usage: quorrel-profile.sh CHECKOUT CLIENTS OUT.data [websocket|udp]
# SERVER_CORES (default 0,1) and LOAD_CORES (default 2-14) in the environment set the cores.
# RATE=0.1 in the environment for nearly idle clients, as in quorrel-run.sh.
set -euo pipefail
source "$(dirname "$0")/quorrel-server.sh"
checkout=$1 clients=$2 out=$3 transport=${4:-websocket} port=5303
SERVER_ENV="DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 ${SERVER_ENV:-}" start_quorrel_server "$checkout" "$port"
run_quorrel_load "$checkout" "$port" "$clients" "$transport" 25 &
load=$!
sleep $((8 + clients / 2000))
perf record -F 999 -g -p $server -o "$out" -- sleep 10 2>/dev/null
wait $load
echo "loadavg after: $(cat /proc/loadavg)"
