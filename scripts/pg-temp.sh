#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the tests and prints its connection string.
# Usage: eval "$(scripts/pg-temp.sh start)"   ...   scripts/pg-temp.sh stop
#        eval "$(scripts/pg-temp.sh fresh NAME)"   (an empty database NAME for a server)
set -euo pipefail
dir=${OROVANE_PG_DIR:-/tmp/orovane-pg}
port=${OROVANE_PG_PORT:-55432}
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[ -n "$bin" ] || { echo "echo 'PostgreSQL is not installed (scripts/deps.sh installs it)' >&2; false"; exit 1; }
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
case "${1:-start}" in
  start)
    if ! as_pg "$bin/pg_ctl" -D "$dir" status >/dev/null 2>&1; then
      rm -rf "$dir"; mkdir -p "$dir"
      [ "$(id -u)" -eq 0 ] && chown postgres:postgres "$dir"
      as_pg "$bin/initdb" -D "$dir" -U postgres -A trust -E UTF8 >/dev/null
      as_pg "$bin/pg_ctl" -D "$dir" -l "$dir/server.log" -w \
        -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300" start >/dev/null
    fi
    echo "export OROVANE_TEST_PG='Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres'"
    ;;
  fresh)
    # A new, empty database NAME on the cluster (started first); prints the server's setting for it.
    name=${2:-}
    case "$name" in ''|*[!a-z0-9_]*) echo "echo 'pg-temp.sh fresh: NAME is lower-case letters, digits and _' >&2; false"; exit 1;; esac
    "$bin/psql" -q -h 127.0.0.1 -p "$port" -U postgres -c "DROP DATABASE IF EXISTS $name" -c "CREATE DATABASE $name" >&2
    echo "export GameServer__Database='Host=127.0.0.1;Port=$port;Username=postgres;Database=$name'"
    ;;
  stop)
    as_pg "$bin/pg_ctl" -D "$dir" -m fast stop >/dev/null 2>&1 || true
    ;;
esac
