#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for one test run, on loopback, in a temp folder.
#   source scripts/postgres.sh && pg_start   # exports NIMBARA_TEST_POSTGRES
#   pg_stop                                  # stops it and removes the folder
# As root the cluster runs as the "postgres" system user (the server refuses to run as root).
# Without PostgreSQL installed pg_start says so and leaves the variable unset (the PostgreSQL tests are skipped).

_pg_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -n "$dir" ] && [ -x "$dir/postgres" ]; then echo "$dir"; return 0; fi
  dir=$(dirname "$(command -v postgres 2>/dev/null || echo /nonexistent/postgres)")
  [ -x "$dir/postgres" ] && echo "$dir"
}

_pg_as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_start() {
  local bin port
  bin=$(_pg_bin) || true
  if [ -z "$bin" ]; then
    echo "postgres.sh: PostgreSQL is not installed; its tests will be skipped" >&2
    return 0
  fi
  if [ "$(id -u)" = 0 ] && ! id postgres >/dev/null 2>&1; then
    echo "postgres.sh: running as root without a postgres user; PostgreSQL tests will be skipped" >&2
    return 0
  fi

  PG_TEST_DIR=$(mktemp -d /tmp/nimbara-pg.XXXXXX)
  chmod 755 "$PG_TEST_DIR"
  [ "$(id -u)" = 0 ] && chown postgres: "$PG_TEST_DIR"
  # A free loopback port: ask the kernel for one.
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()' 2>/dev/null || echo 55432)

  # Trust on loopback only: the cluster lives for this run, holds test data only and listens nowhere else.
  if ! _pg_as_owner "$bin/initdb" -D "$PG_TEST_DIR/data" -U postgres --auth=trust -E UTF8 --no-instructions >"$PG_TEST_DIR/initdb.log" 2>&1; then
    echo "postgres.sh: initdb failed (see $PG_TEST_DIR/initdb.log); PostgreSQL tests will be skipped" >&2
    return 0
  fi
  if ! _pg_as_owner "$bin/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/server.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$PG_TEST_DIR -c fsync=off -c max_connections=300" start >/dev/null; then
    echo "postgres.sh: the server did not start (see $PG_TEST_DIR/server.log); PostgreSQL tests will be skipped" >&2
    return 0
  fi
  PG_TEST_BIN=$bin
  export NIMBARA_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=50"
  echo "postgres.sh: PostgreSQL for the tests on 127.0.0.1:$port" >&2
}

pg_stop() {
  if [ -n "${PG_TEST_DIR:-}" ] && [ -d "$PG_TEST_DIR/data" ] && [ -n "${PG_TEST_BIN:-}" ]; then
    _pg_as_owner "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  [ -n "${PG_TEST_DIR:-}" ] && rm -rf "$PG_TEST_DIR"
  unset NIMBARA_TEST_POSTGRES PG_TEST_DIR PG_TEST_BIN
}
