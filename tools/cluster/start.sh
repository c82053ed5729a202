#!/usr/bin/env bash
# Starts a local cluster on this machine: a throwaway PostgreSQL and three server nodes, until Ctrl-C, which stops
# them all and deletes their folders. Clients join it with --server http://127.0.0.1:5081/ (or :5082, :5083).
#
#   tools/cluster/start.sh                   three nodes on ports 5081-5083
#   NODES=2 BASE_PORT=6001 tools/cluster/start.sh
#   CORES_PER_NODE=2 tools/cluster/start.sh  node i pinned to cores 2i and 2i+1 (taskset), for measurements
#   CORES_PER_NODE=1 FIRST_CORE=7 PG_CORES=10 tools/cluster/start.sh   nodes on cores 7, 8, 9, PostgreSQL on 10
#   tools/cluster/start.sh --Quorrel:RequestsPerSecond=100000   further options go to every node
#
# Needs initdb and pg_ctl from Debian's postgresql packages (as the tests do), and openssl (Debian's openssl package),
# which makes the cluster's throwaway certificate: the nodes encrypt the cluster port with it and let in only each
# other. Under root the database runs as the system user "postgres".
set -euo pipefail

NODES=${NODES:-3}
BASE_PORT=${BASE_PORT:-5081}
CLUSTER_PORT=${CLUSTER_PORT:-11111}
PG_PORT=${PG_PORT:-15432}
HOST=${HOST:-127.0.0.1}
CORES_PER_NODE=${CORES_PER_NODE:-}
FIRST_CORE=${FIRST_CORE:-0}
PG_CORES=${PG_CORES:-}

root=$(cd "$(dirname "$0")/../.." && pwd)
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -x "$pg_bin/initdb" ] || { echo "error: initdb not found; install the Debian package postgresql" >&2; exit 1; }
command -v openssl >/dev/null || { echo "error: openssl not found; install the Debian package openssl" >&2; exit 1; }

work=$(mktemp -d /tmp/quorrel-cluster.XXXXXX)
chmod 755 "$work"
pg_dir="$work/postgres"
pg_data="$pg_dir/data"
pids=()

as_owner() {
    if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

stop_all() {
    trap - INT TERM EXIT
    echo "Stopping the cluster..."
    for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    [ -f "$pg_data/postmaster.pid" ] && as_owner "$pg_bin/pg_ctl" -D "$pg_data" -m fast -w stop >/dev/null || true
    rm -rf "$work"
}
trap 'stop_all; exit 130' INT
trap 'stop_all; exit 143' TERM
trap stop_all EXIT

echo "Building the server..."
dotnet build -c Release --nologo -v quiet "$root/src/Quorrel.Server" >/dev/null
server_dll="$root/src/Quorrel.Server/bin/Release/net10.0/Quorrel.Server.dll"

echo "Starting PostgreSQL on port $PG_PORT in $pg_dir..."
password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
# The database's folder belongs to the user it runs as and is readable by nobody else.
mkdir -m 700 "$pg_dir"
[ "$(id -u)" = 0 ] && chown postgres "$pg_dir"
printf '%s' "$password" | as_owner tee "$pg_dir/pwfile" >/dev/null
as_owner "$pg_bin/initdb" -D "$pg_data" -U quorrel --pwfile "$pg_dir/pwfile" --auth-local trust --auth-host scram-sha-256 \
    -E UTF8 --locale C.UTF-8 >/dev/null
rm -f "$pg_dir/pwfile"
cat >> "$pg_data/postgresql.conf" <<CONF
port = $PG_PORT
listen_addresses = '127.0.0.1'
unix_socket_directories = '$pg_dir'
max_connections = 400
CONF
# The postmaster's affinity passes to every backend it starts.
pg_pin=()
[ -n "$PG_CORES" ] && pg_pin=(taskset -c "$PG_CORES")
as_owner "${pg_pin[@]}" "$pg_bin/pg_ctl" -D "$pg_data" -l "$pg_dir/server.log" -w start >/dev/null \
    || { echo "error: PostgreSQL did not start; its log:" >&2; cat "$pg_dir/server.log" >&2; exit 1; }
as_owner "$pg_bin/createdb" -h "$pg_dir" -p "$PG_PORT" -U quorrel quorrel
echo "PostgreSQL: pid $(head -n 1 "$pg_data/postmaster.pid")"

# Every node signs and checks tokens with the same key; the database URL holds the password, so both go to the
# nodes in their environment rather than on a command line anyone can list.
export Quorrel__SigningKey=$(head -c 32 /dev/urandom | base64)
export Quorrel__Database="postgres://quorrel:$password@127.0.0.1:$PG_PORT/quorrel"

# The cluster's certificate, self-signed and thrown away with the cluster's folder: a PKCS#12 file readable by its
# owner only, its password in the nodes' environment. The unencrypted key lives only while the file is made.
cert_dir="$work/certificate"
mkdir -m 700 "$cert_dir"
export Quorrel__Cluster__CertificatePassword=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
(
    umask 077
    openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:P-256 -nodes -days 30 -subj /CN=quorrel-local-cluster \
        -keyout "$cert_dir/key.pem" -out "$cert_dir/cert.pem" 2>/dev/null
    openssl pkcs12 -export -inkey "$cert_dir/key.pem" -in "$cert_dir/cert.pem" -out "$cert_dir/cluster.p12" \
        -passout env:Quorrel__Cluster__CertificatePassword
    rm -f "$cert_dir/key.pem" "$cert_dir/cert.pem"
)

for i in $(seq 0 $((NODES - 1))); do
    port=$((BASE_PORT + i))
    pin=()
    if [ -n "$CORES_PER_NODE" ]; then
        first=$((FIRST_CORE + i * CORES_PER_NODE))
        pin=(taskset -c "$first-$((first + CORES_PER_NODE - 1))")
    fi
    mkdir -p "$work/node$i"
    "${pin[@]}" dotnet "$server_dll" --urls "http://$HOST:$port" --data "$work/node$i" \
        --cluster local --cluster-port $((CLUSTER_PORT + i)) --cluster-certificate "$cert_dir/cluster.p12" --node-url "http://$HOST:$port/" "$@" \
        > "$work/node$i.log" 2>&1 &
    pids+=($!)
done

for i in $(seq 0 $((NODES - 1))); do
    port=$((BASE_PORT + i))
    for _ in $(seq 1 120); do
        curl -fs "http://$HOST:$port/health" >/dev/null 2>&1 && break
        kill -0 "${pids[$i]}" 2>/dev/null || { echo "error: node $i stopped; its log:" >&2; cat "$work/node$i.log" >&2; exit 1; }
        sleep 0.5
    done
    echo "Node $i: http://$HOST:$port/ (pid ${pids[$i]}, log $work/node$i.log)"
done
echo "The cluster runs; play with: dotnet run --project src/Quorrel.Desktop -- --server http://$HOST:$BASE_PORT/ --profile NAME"
echo "Ctrl-C stops it."
# A node that stops or is killed leaves the others running; the script ends with the last one, or on Ctrl-C.
for pid in "${pids[@]}"; do wait "$pid" || true; done
echo "Every node stopped." >&2
