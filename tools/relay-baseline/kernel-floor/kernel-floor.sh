#!/usr/bin/env bash
# What the kernel alone costs for the datagrams and TCP writes of the room relay at PLAYERS players (four-player rooms,
# two events a player a second): two small C programs that make only those system calls, at the rates the server's
# own calls were counted at (quorrel-syscalls.sh: about 8.6 datagrams each way a player a second over UDP, one event
# and its acknowledgement in, three deliveries and their acknowledgements out, the pings; over TCP one write a delivery
# and at least one read an event). The measured side runs on MEASURED_CORE, its peer on PEER_CORE.
# usage: kernel-floor.sh PLAYERS [SECONDS] [MEASURED_CORE] [PEER_CORE]   (needs cc; ulimit -n above 2 x PLAYERS)
set -euo pipefail
players=$1 seconds=${2:-5} core=${3:-0} peer=${4:-2}
here=$(cd "$(dirname "$0")" && pwd)
bin=$(mktemp -d)
trap 'rm -rf "$bin"' EXIT
cc -O2 -Wall -o "$bin/udp-floor" "$here/udp-floor.c"
cc -O2 -Wall -o "$bin/tcp-floor" "$here/tcp-floor.c"
datagrams=$((players * 86 / 10))
# TCP needs two descriptors a connection in one process; beyond the limit fewer connections carry the same rate.
connections=$(( players * 2 + 100 < $(ulimit -n) ? players : ($(ulimit -n) - 100) / 2 ))
cat /proc/loadavg
for batch in 1 16; do
    taskset -c "$core" "$bin/udp-floor" send "$batch" "$datagrams" "$seconds" "$players" "$peer"
    taskset -c "$core" "$bin/udp-floor" recv "$batch" "$datagrams" "$seconds" "$players" "$peer"
done
taskset -c "$core" "$bin/tcp-floor" send $((players * 6)) "$seconds" "$connections" "$peer"
taskset -c "$core" "$bin/tcp-floor" recv $((players * 2)) "$seconds" "$connections" "$peer"
cat /proc/loadavg
