#!/usr/bin/env bash
# How many datagrams the server sends and receives per second under the room load: its sendto, recvfrom, ioctl and
# select calls counted over 10 s in the middle of a run (perf stat on the syscall tracepoints of every server thread).
# usage: quorrel-syscalls.sh CHECKOUT CLIENTS [websocket|udp]
# SERVER_CORES (default 0,1) and LOAD_CORES (default 2-14) in the environment set the cores; RATE as in quorrel-run.sh.
set -euo pipefail
checkout=$1 clients=$2 transport=${3:-udp} port=5304
data=$(mktemp -d)
ulimit -n 20000
echo "loadavg before: $(cat /proc/loadavg)"
taskset -c "${SERVER_CORES:-0,1}" dotnet "$checkout/src/Quorrel.Server/bin/Release/net10.0/Quorrel.Server.dll" --urls "http://127.0.0.1:$port" \
    --data "$data" --Quorrel:RequestsPerSecond=10000000 --Logging:LogLevel:Default=Warning ${SERVER_ARGS:-} >"$data/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
taskset -c "${LOAD_CORES:-2-14}" dotnet "$checkout/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll" --server "http://127.0.0.1:$port" \
    --server-pid $server --phases rooms --clients "$clients" --rate "${RATE:-2}" --seconds 25 --concurrency 128 --transport "$transport" &
load=$!
sleep $((8 + clients / 2000))
perf stat -x, -e syscalls:sys_enter_sendto,syscalls:sys_enter_recvfrom,syscalls:sys_enter_ioctl,syscalls:sys_enter_select,syscalls:sys_enter_pselect6 \
    -p $server -- sleep 10 2>&1 | awk -F, '{ printf "%-32s %10.0f per second\n", $3, $1 / 10 }'
wait $load
echo "loadavg after: $(cat /proc/loadavg)"
