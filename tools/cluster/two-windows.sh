#!/usr/bin/env bash
# Two desktop windows on two different nodes of a running local cluster (tools/cluster/start.sh): Alice plays on
# node 0, Bob on node 1; they meet at Alice's table (Bob's window is sent to her node) and play it to the end,
# driven by the scripts of tools/automation. Screenshots go to ./shots/. Needs a display (or: xvfb-run -a bash ...).
set -euo pipefail
cd "$(dirname "$0")/../.."
ALICE_NODE=${ALICE_NODE:-http://127.0.0.1:5081/}
BOB_NODE=${BOB_NODE:-http://127.0.0.1:5082/}
export XDG_DATA_HOME="$(mktemp -d)"
rm -f two-windows-alice-searching
trap 'rm -f two-windows-alice-searching' EXIT
dotnet build -v q src/Quorrel.Desktop >/dev/null
dotnet run --no-build --project src/Quorrel.Desktop -- --profile alice --server "$ALICE_NODE" --automate tools/automation/alice.txt &
alice=$!
dotnet run --no-build --project src/Quorrel.Desktop -- --profile bob --server "$BOB_NODE" --automate tools/automation/bob.txt &
bob=$!
status=0
wait "$alice" || status=$?
wait "$bob" || status=$?
exit "$status"
