#!/usr/bin/env bash
# Two windows, two profiles, one standalone server, each window driven by its script: by default Alice and Bob
# meet at a two-player table and play it to the end; `two-windows.sh friends` runs friends-alice.txt and
# friends-bob.txt instead, `two-windows.sh reconnect` reconnect-alice.txt and reconnect-bob.txt. Screenshots go
# to ./shots/. QUORREL_SERVER_BIN runs another server program (the native one from dotnet publish) instead of the
# .NET build. Needs a display (or: xvfb-run -a bash ...).
set -euo pipefail
cd "$(dirname "$0")/../.."
data="$(mktemp -d)"
# A free port unless one is given, so the run does not meet another server on this machine.
port="${QUORREL_PORT:-$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')}"
export XDG_DATA_HOME="$data"
prefix="${1:+$1-}"
signals=(two-windows-alice-searching friends-alice-searching friends-bob-in-menu two-windows-reconnect-alice-searching
  two-windows-reconnect-bob-back two-windows-reconnect-alice-after)
rm -f "${signals[@]}"
mkdir -p shots
dotnet build -v q src/Quorrel.Server >/dev/null
dotnet build -v q src/Quorrel.Desktop >/dev/null
server_command=(dotnet run --no-build --project src/Quorrel.Server --)
[ -n "${QUORREL_SERVER_BIN:-}" ] && server_command=("$QUORREL_SERVER_BIN")
"${server_command[@]}" --urls "http://127.0.0.1:$port" --data "$data/server" &
server=$!
trap 'kill "$server" 2>/dev/null; rm -f "${signals[@]}"' EXIT
until curl -sf "http://127.0.0.1:$port/health" >/dev/null; do sleep 0.2; done
dotnet run --no-build --project src/Quorrel.Desktop -- ${QUORREL_DESKTOP_ARGS:-} --profile alice --server "http://127.0.0.1:$port" --automate "tools/automation/${prefix}alice.txt" &
alice=$!
dotnet run --no-build --project src/Quorrel.Desktop -- ${QUORREL_DESKTOP_ARGS:-} --profile bob --server "http://127.0.0.1:$port" --automate "tools/automation/${prefix}bob.txt" &
bob=$!
status=0
wait "$alice" || status=$?
wait "$bob" || status=$?
exit "$status"
