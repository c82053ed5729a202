#!/usr/bin/env bash
# One room-relay run of a Release build of Quorrel.Server: server on cores 0,1, load tool on 2-14 (SERVER_CORES, LOAD_CORES to change).
# usage: quorrel-run.sh CHECKOUT CLIENTS [websocket|udp] [SECONDS] [PORT]
# RATE=0.1 in the environment sets the events per client per second (default 2); SERVER_CORES the server's cores (default 0,1);
# LOAD_CORES the load tool's cores (default 2-14);
# SERVER_ARGS more server options (such as --Quorrel:UdpSockets=1).
set -euo pipefail
source "$(dirname "$0")/quorrel-server.sh"
checkout=$1 clients=$2 transport=${3:-websocket} seconds=${4:-20} port=${5:-5302}
start_quorrel_server "$checkout" "$port"
run_quorrel_load "$checkout" "$port" "$clients" "$transport" "$seconds" --threads 8
echo "loadavg after: $(cat /proc/loadavg)"
