#!/usr/bin/env bash
# Runs a command with a throwaway PostgreSQL cluster: made in a temporary folder, run as the postgres user on a free
# loopback port, its connection string in $LOCKBOX_TEST_POSTGRES, and stopped and removed when the command ends.
# Without PostgreSQL binaries (and without root to install them), or when it cannot start, the command runs without it,
# which its tests report; under CI=true that is a failure instead, so a CI run never passes with PostgreSQL skipped.
#   tools/with-postgres.sh ./test.sh
set -uo pipefail

find_bin() {
  for d in /usr/lib/postgresql/*/bin /usr/local/bin /usr/bin; do
    [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && { echo "$d"; return 0; }
  done
  return 1
}

bin=$(find_bin)
if [ -z "$bin" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
  echo "installing: postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq --no-install-recommends postgresql >/dev/null
  bin=$(find_bin)
fi
without() {
  if [ "${CI:-}" = true ]; then echo "FAIL: $1 (CI=true: PostgreSQL is required)"; exit 1; fi
  echo "NOTE: $1: the PostgreSQL tests will report themselves skipped"
}

if [ -z "$bin" ]; then
  without "no PostgreSQL here"
  exec "$@"
fi

as_pg=()
if [ "$(id -u)" = 0 ]; then
  id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
  as_pg=(runuser -u postgres --)
fi

# A port nobody holds: the kernel picks one by binding port 0 (a connect probe would call a port free that another
# process has bound but not yet listens on). Between this pick and the server's own bind another process may take
# it, so a server that cannot start is tried again on another port.
free_port() {
  if command -v python3 >/dev/null 2>&1; then
    python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'
  else
    echo $((20000 + RANDOM % 30000))
  fi
}

dir=$(mktemp -d /tmp/lockbox-pg.XXXXXX)
chmod 755 "$dir"
[ "${#as_pg[@]}" -gt 0 ] && chown postgres "$dir"
stop() {
  "${as_pg[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1
  rm -rf "$dir"
}
trap stop EXIT

if ! "${as_pg[@]}" "$bin/initdb" -D "$dir/data" -U postgres -A trust --no-sync >"$dir/initdb.log" 2>&1; then
  cat "$dir/initdb.log" | tail -20
  without "initdb failed (see above)"
  "$@"
  exit $?
fi
port=""
for attempt in 1 2 3 4 5 6 7 8; do
  p=$(free_port)
  if "${as_pg[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
       -o "-p $p -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300" start >/dev/null 2>&1; then
    port=$p
    break
  fi
  echo "PostgreSQL could not start on port $p (attempt $attempt): trying another"
  "${as_pg[@]}" "$bin/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1
done
if [ -z "$port" ]; then
  tail -20 "$dir/server.log" 2>/dev/null
  without "PostgreSQL did not start (see above)"
  "$@"
  exit $?
fi
echo "PostgreSQL $("$bin/postgres" --version | awk '{print $3}') on 127.0.0.1:$port for the tests"
export LOCKBOX_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100"
"$@"
