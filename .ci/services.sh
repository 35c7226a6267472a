#!/usr/bin/env bash
# PostgreSQL and Redis for the leaderboard server's tests and benchmarks: the project's own
# processes on loopback, with their own data folders and ports, never the machine's own services.
#   .ci/services.sh start     install when missing (Debian, as root), start both, wait until they answer
#   .ci/services.sh stop      stop both (their data folders are thrown away)
#   .ci/services.sh status    exit 0 when both answer
#   .ci/services.sh stop-redis | restart-postgres   (for the fault tests, on instances of their own)
# Ports: ZORVEK_PG_PORT (default 55433) and ZORVEK_REDIS_PORT (default 56380).
set -euo pipefail

pg_port=${ZORVEK_PG_PORT:-55433}
redis_port=${ZORVEK_REDIS_PORT:-56380}
root=${ZORVEK_SERVICES_DIR:-${TMPDIR:-/tmp}/zorvek-services-$pg_port}
pg_data=$root/pg
pg_socket=$root/pg-socket
redis_dir=$root/redis

pg_bin() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do [ -x "$dir/pg_ctl" ] && { echo "$dir"; return 0; }; done
  command -v pg_ctl >/dev/null 2>&1 && { dirname "$(command -v pg_ctl)"; return 0; }
  return 1
}

# Runs a PostgreSQL tool as the owner of the data folder: PostgreSQL refuses to run as root.
as_pg() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

install_missing() {
  local missing=()
  pg_bin >/dev/null || missing+=(postgresql)
  command -v redis-server >/dev/null 2>&1 || missing+=(redis-server)
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "services: ${missing[*]} not installed; install them (Debian: apt-get install -y ${missing[*]})" >&2
    return 1
  fi
  echo "services: installing ${missing[*]}"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
}

pg_up() { "$(pg_bin)/pg_isready" -q -h 127.0.0.1 -p "$pg_port" 2>/dev/null; }
redis_up() { [ "$(redis-cli -h 127.0.0.1 -p "$redis_port" ping 2>/dev/null)" = PONG ]; }

start() {
  install_missing
  local bin; bin=$(pg_bin)
  mkdir -p "$root"
  chmod 755 "$root"
  if ! pg_up; then
    if [ ! -s "$pg_data/PG_VERSION" ]; then
      rm -rf "$pg_data"; mkdir -p "$pg_data" "$pg_socket"
      [ "$(id -u)" = 0 ] && chown postgres "$pg_data" "$pg_socket"
      as_pg "$bin/initdb" -D "$pg_data" -U zorvek --auth=trust -E UTF8 --locale=C.UTF-8 >/dev/null
    fi
    # Commits without waiting for the disk (like the SQLite store's WAL with synchronous=NORMAL):
    # a crash of the machine may lose the last moments, never half a write.
    as_pg "$bin/pg_ctl" -D "$pg_data" -l "$pg_socket/pg.log" -w -t 60 \
      -o "-h 127.0.0.1 -p $pg_port -k $pg_socket -c max_connections=300 -c synchronous_commit=off -c shared_buffers=256MB" start >/dev/null
  fi
  if ! redis_up; then
    mkdir -p "$redis_dir"
    redis-server --bind 127.0.0.1 --port "$redis_port" --save '' --appendonly no --dir "$redis_dir" \
      --pidfile "$redis_dir/redis.pid" --logfile "$redis_dir/redis.log" --daemonize yes
  fi
  for _ in $(seq 1 100); do pg_up && redis_up && break; sleep 0.2; done
  pg_up || { echo "services: PostgreSQL did not come up on 127.0.0.1:$pg_port (log: $pg_socket/pg.log)" >&2; return 1; }
  redis_up || { echo "services: Redis did not come up on 127.0.0.1:$redis_port (log: $redis_dir/redis.log)" >&2; return 1; }
  echo "services: PostgreSQL on 127.0.0.1:$pg_port (user zorvek), Redis on 127.0.0.1:$redis_port"
}

stop() {
  if [ -s "$pg_data/PG_VERSION" ] && bin=$(pg_bin); then
    as_pg "$bin/pg_ctl" -D "$pg_data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  if redis_up; then redis-cli -h 127.0.0.1 -p "$redis_port" shutdown nosave >/dev/null 2>&1 || true; fi
  rm -rf "$root"
}

case "${1:-}" in
  start) start ;;
  stop-redis) redis-cli -h 127.0.0.1 -p "$redis_port" shutdown nosave >/dev/null 2>&1 || true ;;
  restart-postgres) as_pg "$(pg_bin)/pg_ctl" -D "$pg_data" -l "$pg_socket/pg.log" -m fast -w -t 60 restart >/dev/null ;;
  stop) stop ;;
  status) pg_up && redis_up ;;
  *) echo "usage: $0 start|stop|status|stop-redis|restart-postgres" >&2; exit 2 ;;
esac
