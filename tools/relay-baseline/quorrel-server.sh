# Sourced by the run, profile and syscall scripts: starts a Release build of Quorrel.Server on a fresh data folder,
# pinned to SERVER_CORES (default 0,1), and runs the load tool's room phase against it on LOAD_CORES (default 2-14).
# After start_quorrel_server CHECKOUT PORT, $server is its pid; it is stopped and its folder removed on exit.
# SERVER_ENV holds environment settings for the server alone (VAR=value ...), SERVER_ARGS more server options,
# SERVER_BIN another server program to run instead of the .NET build (the native one that `dotnet publish` makes).
start_quorrel_server() {
    local checkout=$1 port=$2
    data=$(mktemp -d)
    ulimit -n 20000
    echo "loadavg before: $(cat /proc/loadavg)"
    env ${SERVER_ENV:-} taskset -c "${SERVER_CORES:-0,1}" ${SERVER_BIN:-dotnet "$checkout/src/Quorrel.Server/bin/Release/net10.0/Quorrel.Server.dll"} \
        --urls "http://127.0.0.1:$port" --data "$data" --Quorrel:RequestsPerSecond=10000000 --Logging:LogLevel:Default=Warning \
        ${SERVER_ARGS:-} >"$data/server.log" 2>&1 &
    server=$!
    trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$data"' EXIT
    for _ in $(seq 100); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
}

# usage: run_quorrel_load CHECKOUT PORT CLIENTS TRANSPORT SECONDS [more load tool options]
run_quorrel_load() {
    local checkout=$1 port=$2 clients=$3 transport=$4 seconds=$5
    shift 5
    taskset -c "${LOAD_CORES:-2-14}" dotnet "$checkout/tools/Quorrel.Load/bin/Release/net10.0/Quorrel.Load.dll" --server "http://127.0.0.1:$port" \
        --server-pid "$server" --phases rooms --clients "$clients" --rate "${RATE:-2}" --seconds "$seconds" --concurrency 128 --transport "$transport" "$@"
}
