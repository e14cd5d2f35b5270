#!/usr/bin/env bash
# A throwaway PostgreSQL cluster in a folder of its own, on a free loopback port, durable as shipped
# (fsync and synchronous_commit on).
#   pg-cluster.sh start       installs PostgreSQL when missing, starts a cluster in a new temporary folder and
#                             prints two lines: the folder and an administrator connection string
#   pg-cluster.sh stop DIR    stops the cluster in DIR and removes the folder
set -euo pipefail

find_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

usage() {
  echo "usage: $0 start | $0 stop DIR" >&2
  exit 2
}

stop() {
  if [ -n "$bin" ] && [ -f "$1/data/PG_VERSION" ]; then
    "${as_owner[@]}" "$bin/pg_ctl" -D "$1/data" -m immediate stop >/dev/null 2>&1 || true
  fi
  rm -rf "$1"
}

bin=$(find_bin)

# The server refuses to run as root: the cluster then belongs to the postgres user the package made.
as_owner=()
if [ "$(id -u)" -eq 0 ]; then
  as_owner=(runuser -u postgres --)
fi

case ${1:-} in
  start)
    [ $# -eq 1 ] || usage
    if [ -z "$bin" ]; then
      echo "installing: postgresql" >&2
      export DEBIAN_FRONTEND=noninteractive
      apt-get update -qq >&2
      apt-get install -y -qq postgresql >/dev/null
      bin=$(find_bin)
    fi
    # Made here, under the world-searchable temporary folder, so the postgres user can reach it.
    root=$(mktemp -d)
    trap 'stop "$root"' ERR
    [ ${#as_owner[@]} -eq 0 ] || chown postgres "$root"
    port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
    password=$(python3 -c 'import secrets; print(secrets.token_hex(16))')
    role=kobrin_test
    (umask 077; printf '%s\n' "$password" > "$root/pwfile")
    [ ${#as_owner[@]} -eq 0 ] || chown postgres "$root/pwfile"
    "${as_owner[@]}" "$bin/initdb" -D "$root/data" -U "$role" --pwfile="$root/pwfile" --auth=scram-sha-256 \
      -E UTF8 --locale=C.UTF-8 >/dev/null
    rm -f "$root/pwfile"
    # Every test fixture opens its own pools, and the load generator its thousand sockets' worth.
    "${as_owner[@]}" "$bin/pg_ctl" -D "$root/data" -l "$root/server.log" -w \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $root -c max_connections=500" start >/dev/null
    echo "$root"
    echo "Host=127.0.0.1;Port=$port;Username=$role;Password=$password;Database=postgres"
    ;;
  stop)
    [ $# -eq 2 ] || usage
    # Only ever a folder this script made: it holds a cluster, or nothing yet.
    if [ -d "$2" ] && [ ! -f "$2/data/PG_VERSION" ] && [ -n "$(ls -A "$2")" ]; then
      echo "$0: $2 is not a cluster folder; left alone" >&2
      exit 1
    fi
    stop "$2"
    ;;
  *)
    usage
    ;;
esac
