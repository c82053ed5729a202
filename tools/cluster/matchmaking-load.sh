#!/usr/bin/env bash
# Random matchmaking and relay against a running local cluster (tools/cluster/start.sh): several load tools at once,
# each spreading its players round-robin over every node, all relaying from the same moment. Several tools because
# each holds one socket per player (two while following a redirect) and a process may open only `ulimit -n` files.
#
#   NODE_PIDS=PID,PID,PID PG_PID=PID PLAYERS=36000 TOOLS=3 TOOL_CORES=8-14 tools/cluster/matchmaking-load.sh --seconds 20
#   VICTIM_PID=PID ... tools/cluster/matchmaking-load.sh     the first tool kills node 2 (BASE_PORT+1) halfway
#   ... tools/cluster/matchmaking-load.sh --transport udp    tool N binds its UDP clients to 127.0.0.(N+1), each
#                                                            address having only some 28,000 ephemeral ports
#
# NODE_PIDS and PG_PID are the pids start.sh prints; further options go to every tool. Each tool's output goes to
# OUT/toolN.log (OUT defaults to a new folder under /tmp), and the load average before and after is printed.
set -euo pipefail

PLAYERS=${PLAYERS:-12000}
TOOLS=${TOOLS:-3}
TOOL_CORES=${TOOL_CORES:-8-14}
NODES=${NODES:-3}
BASE_PORT=${BASE_PORT:-5081}
HOST=${HOST:-127.0.0.1}
# Long enough for every tool to log its players in and seat them before the relay starts.
SETUP_SECONDS=${SETUP_SECONDS:-90}
OUT=${OUT:-$(mktemp -d /tmp/quorrel-matchmaking.XXXXXX)}
mkdir -p "$OUT"
: "${NODE_PIDS:?NODE_PIDS=PID,PID,PID of the nodes, as start.sh prints them}"

root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build -c Release --nologo -v quiet "$root/tools/Quorrel.Load" >/dev/null
tool_dll="$root/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll"
nodes=$(for i in $(seq 0 $((NODES - 1))); do printf 'http://%s:%d/,' "$HOST" $((BASE_PORT + i)); done)
nodes=${nodes%,}
ulimit -n "$(ulimit -Hn)"
# Three tools share the load cores: thread-pool workers that spin before they sleep would take them from each other.
export DOTNET_ThreadPool_UnfairSemaphoreSpinLimit=0

relay_at=$(( $(date +%s) + SETUP_SECONDS ))
echo "load average before: $(cat /proc/loadavg); $TOOLS tools of $((PLAYERS / TOOLS)) players each, relaying from $(date -u -d "@$relay_at" +%T) UTC; logs in $OUT"
pids=()
for t in $(seq 1 "$TOOLS"); do
    # Every tool knows the victim (its rooms' losses are reported apart); the first one kills it.
    kill_args=()
    if [ -n "${VICTIM_PID:-}" ]; then
        kill_args=(--victim "http://$HOST:$((BASE_PORT + 1))/")
        [ "$t" = 1 ] && kill_args+=(--victim-pid "$VICTIM_PID")
    fi
    taskset -c "$TOOL_CORES" dotnet "$tool_dll" --server "http://$HOST:$BASE_PORT/" --nodes "$nodes" --node-pids "$NODE_PIDS" \
        ${PG_PID:+--database-pid "$PG_PID"} --phases matchmaking --clients $((PLAYERS / TOOLS)) --relay-at "$relay_at" --udp-bind "127.0.0.$((t + 1))" \
        "${kill_args[@]}" "$@" > "$OUT/tool$t.log" 2>&1 &
    pids+=($!)
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done
echo "load average after: $(cat /proc/loadavg)"
for t in $(seq 1 "$TOOLS"); do echo "== tool $t"; grep -v "accounts and room tokens in" "$OUT/tool$t.log"; done
exit $status
