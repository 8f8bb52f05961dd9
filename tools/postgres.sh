#!/usr/bin/env bash
# A private PostgreSQL cluster for the leaderboard server's development and tests.
#
#   tools/postgres.sh install               install PostgreSQL through apt-get if it is missing (needs root)
#   tools/postgres.sh start [DIR] [PORT]    install if missing, create the cluster in DIR if new, start it on
#                                           127.0.0.1:PORT, create the database "twirl"; prints the connection string
#   tools/postgres.sh stop [DIR]            stop the cluster in DIR
#   tools/postgres.sh destroy [DIR]         stop the cluster in DIR and remove DIR
#   tools/postgres.sh reap PID [DIR]        wait until process PID has ended, then destroy the cluster in DIR
#                                           (the tests start one beside them, so a killed test run leaves nothing)
#
# Defaults: DIR=${TWIRL_PG_DIR:-/tmp/twirl-pg}, PORT=${TWIRL_PG_PORT:-55432}. The cluster listens on loopback only,
# trusts local connections (it is a throwaway cluster for one machine) and never touches the system's own service.
# TWIRL_PG_NO_INSTALL=1 makes start fail rather than install (the tests set it: they skip instead).
# TWIRL_PG_FAST=1 turns off fsync and synchronous commit: for tests, where losing the cluster loses nothing.
set -euo pipefail

cmd=${1:-start}
if [ "$cmd" = reap ]; then
  watched=${2:?usage: tools/postgres.sh reap PID [DIR]}
  shift
fi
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

destroy() {
  [ -d "$dir" ] || exit 0
  # Only a folder this script made: a cluster in data/, its logs and sockets, or what is left of them.
  if [ -n "$(ls -A "$dir" | grep -v -x -e data -e initdb.log -e server.log -e '\.s\.PGSQL\.[0-9]*' -e '\.s\.PGSQL\.[0-9]*\.lock')" ]; then
    echo "postgres.sh: $dir holds more than a cluster; not removed" >&2
    exit 1
  fi
  (stop) || true
  rm -rf "$dir"
}

case "$cmd" in
  install) install ;;
  start) start ;;
  stop) stop ;;
  destroy) destroy ;;
  reap)
    while kill -0 "$watched" 2>/dev/null; do sleep 1; done
    destroy ;;
  *) echo "usage: tools/postgres.sh install|start|stop|destroy [DIR] [PORT] | reap PID [DIR]" >&2; exit 2 ;;
esac
