#!/usr/bin/env bash
# Two windows, two profiles, one standalone server: Alice and Bob meet at a two-player table and play it to the
# end, each window driven by its script. Screenshots go to ./shots/. Needs a display (or: xvfb-run -a bash ...).
# ALICE and BOB name other scripts of this folder for the two windows (the reconnect check: reconnect-alice.txt, reconnect-bob.txt).
set -euo pipefail
cd "$(dirname "$0")/../.."
data="$(mktemp -d)"
# A free port unless one is given, so the run does not meet another server on this machine.
port="${QUORREL_PORT:-$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')}"
export XDG_DATA_HOME="$data"
rm -f two-windows-*searching two-windows-reconnect-*
dotnet build -v q src/Quorrel.Server >/dev/null
dotnet build -v q src/Quorrel.Desktop >/dev/null
dotnet run --no-build --project src/Quorrel.Server -- --urls "http://127.0.0.1:$port" --data "$data/server" &
server=$!
trap 'kill "$server" 2>/dev/null; rm -f two-windows-*searching two-windows-reconnect-*' EXIT
until curl -sf "http://127.0.0.1:$port/health" >/dev/null; do sleep 0.2; done
dotnet run --no-build --project src/Quorrel.Desktop -- --profile alice --server "http://127.0.0.1:$port" --automate "tools/automation/${ALICE:-alice.txt}" &
alice=$!
dotnet run --no-build --project src/Quorrel.Desktop -- --profile bob --server "http://127.0.0.1:$port" --automate "tools/automation/${BOB:-bob.txt}" &
bob=$!
status=0
wait "$alice" || status=$?
wait "$bob" || status=$?
exit "$status"
