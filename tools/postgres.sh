#!/usr/bin/env bash
# A private PostgreSQL cluster for the leaderboard server's development and tests.
#
#   tools/postgres.sh install               install PostgreSQL through apt-get if it is missing (needs root)
#   tools/postgres.sh start [DIR] [PORT]    install if missing, create the cluster in DIR if new, start it on
#                                           127.0.0.1:PORT, create the database "twirl"; prints the connection string
#   tools/postgres.sh stop [DIR]            stop the cluster in DIR
#
# Defaults: DIR=${TWIRL_PG_DIR:-/tmp/twirl-pg}, PORT=${TWIRL_PG_PORT:-55432}. The cluster listens on loopback only,
# trusts local connections (it is a throwaway cluster for one machine) and never touches the system's own service.
# TWIRL_PG_NO_INSTALL=1 makes start fail rather than install (the tests set it: they skip instead).
# TWIRL_PG_FAST=1 turns off fsync and synchronous commit: for tests, where losing the cluster loses nothing.
set -euo pipefail

cmd=${1:-start}
dir=${2:-${TWIRL_PG_DIR:-/tmp/twirl-pg}}
port=${3:-${TWIRL_PG_PORT:-55432}}

bindir() {
  local d
  for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
    [ -x "$d/initdb" ] && { echo "$d"; return 0; }
  done
  command -v initdb >/dev/null 2>&1 && { dirname "$(command -v initdb)"; return 0; }
  return 1
}

install() {
  bindir >/dev/null && return 0
  if [ "${TWIRL_PG_NO_INSTALL:-0}" = 1 ]; then
    echo "postgres.sh: PostgreSQL is not installed (tools/postgres.sh install installs it)" >&2
    return 1
  fi
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "postgres.sh: PostgreSQL is not installed and cannot be installed here (needs root and apt-get)" >&2
    return 1
  fi
  echo "postgres.sh: installing PostgreSQL" >&2
  apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null 2>&1 \
    || { echo "postgres.sh: apt-get could not install postgresql" >&2; return 1; }
  bindir >/dev/null
}

# Runs a PostgreSQL program as the cluster's owner: the postgres user when we are root (the server refuses to run
# as root), ourselves otherwise.
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

start() {
  install
  local bin; bin=$(bindir)
  mkdir -p "$dir"
  [ "$(id -u)" = 0 ] && chown postgres:postgres "$dir"
  chmod 700 "$dir"
  if [ ! -f "$dir/data/PG_VERSION" ]; then
    as_owner "$bin/initdb" -D "$dir/data" -U postgres --auth=trust --encoding=UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
  fi
  local opts="-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=300"
  if [ "${TWIRL_PG_FAST:-0}" = 1 ]; then
    opts="$opts -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
  fi
  if ! as_owner "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1; then
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 -o "$opts" start >/dev/null \
      || { tail -20 "$dir/server.log" >&2; exit 1; }
  fi
  if ! as_owner "$bin/psql" -h "$dir" -p "$port" -U postgres -d postgres -tAc "select 1 from pg_database where datname='twirl'" | grep -q 1; then
    as_owner "$bin/createdb" -h "$dir" -p "$port" -U postgres twirl
  fi
  echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=twirl"
}

stop() {
  local bin; bin=$(bindir) || exit 0
  [ -f "$dir/data/PG_VERSION" ] || exit 0
  as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
}

case "$cmd" in
  install) install ;;
  start) start ;;
  stop) stop ;;
  *) echo "usage: tools/postgres.sh install|start|stop [DIR] [PORT]" >&2; exit 2 ;;
esac
