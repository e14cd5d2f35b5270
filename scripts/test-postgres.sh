#!/usr/bin/env bash
# Runs the server tests against PostgreSQL: a throwaway cluster in a temp folder on a free loopback port,
# removed again afterwards. Installs PostgreSQL when missing. Extra arguments go to dotnet test.
set -euo pipefail
cd "$(dirname "$0")/.."

find_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }
bin=$(find_bin)
if [ -z "$bin" ]; then
  echo "installing: postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq postgresql >/dev/null
  bin=$(find_bin)
fi

root=$(mktemp -d)
# The server refuses to run as root: the cluster then belongs to the postgres user the package made.
as_owner=()
if [ "$(id -u)" -eq 0 ]; then
  chown postgres "$root"
  as_owner=(runuser -u postgres --)
fi
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
password=$(python3 -c 'import secrets; print(secrets.token_hex(16))')
role=kobrin_test

stop() {
  "${as_owner[@]}" "$bin/pg_ctl" -D "$root/data" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$root"
}
trap stop EXIT

(umask 077; printf '%s\n' "$password" > "$root/pwfile")
[ ${#as_owner[@]} -eq 0 ] || chown postgres "$root/pwfile"
"${as_owner[@]}" "$bin/initdb" -D "$root/data" -U "$role" --pwfile="$root/pwfile" --auth=scram-sha-256 \
  -E UTF8 --locale=C.UTF-8 >/dev/null
rm -f "$root/pwfile"
# Durability is not under test here, so the cluster skips syncing; every test fixture opens its own pools.
"${as_owner[@]}" "$bin/pg_ctl" -D "$root/data" -l "$root/server.log" -w \
  -o "-c listen_addresses=127.0.0.1 -p $port -k $root -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
  start >/dev/null

export KOBRIN_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=$role;Password=$password;Database=postgres"
dotnet build tests/Kobrin.Server.Tests -nologo -v q
dotnet test tests/Kobrin.Server.Tests --no-build -nologo "$@"
