#!/usr/bin/env bash
# How many datagrams the server sends and receives per second under the room load: its sendto, recvfrom, ioctl and
# select calls counted over 10 s in the middle of a run (perf stat on the syscall tracepoints of every server thread).
# usage: quorrel-syscalls.sh CHECKOUT CLIENTS [websocket|udp]
# SERVER_CORES (default 0,1) and LOAD_CORES (default 2-14) in the environment set the cores; RATE as in quorrel-run.sh.
set -euo pipefail
source "$(dirname "$0")/quorrel-server.sh"
checkout=$1 clients=$2 transport=${3:-udp} port=5304
start_quorrel_server "$checkout" "$port"
run_quorrel_load "$checkout" "$port" "$clients" "$transport" 25 &
load=$!
sleep $((8 + clients / 2000))
perf stat -x, -e syscalls:sys_enter_sendto,syscalls:sys_enter_recvfrom,syscalls:sys_enter_ioctl,syscalls:sys_enter_select,syscalls:sys_enter_pselect6 \
    -p $server -- sleep 10 2>&1 | awk -F, '{ printf "%-32s %10.0f per second\n", $3, $1 / 10 }'
wait $load
echo "loadavg after: $(cat /proc/loadavg)"
