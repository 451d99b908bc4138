#!/usr/bin/env bash
# Starts the game's window many times while every core but one is kept busy, and counts how each start ended.
# A start must draw its frames and exit 0, or end with a clear message and a non-zero exit; a signal (exit 128+N,
# e.g. 139 for a segmentation fault) is a failure of this check.
#
#   tools/window-start-stress.sh [STARTS] [BUSY_CORES]      (defaults: 30 starts, all cores but one)
#
# Each start is a --screenshot run of the title scene under its own xvfb-run -a, like a player's start on a fresh
# virtual screen. The busy loops are bounded (they end by themselves after 15 minutes) and are stopped by their pids.
set -uo pipefail
cd "$(dirname "$0")/.."
starts=${1:-30}
busy=${2:-$(( $(nproc) - 1 ))}
build=${LOCKBOX_BUILD:-src/Lockbox.Desktop/bin/Debug/net10.0}
[ -n "${LOCKBOX_BUILD:-}" ] || dotnet build src/Lockbox.Desktop -c Debug --nologo -v q -warnaserror >/dev/null || exit 1

work=$(mktemp -d)
pids=()
stop_load() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  wait 2>/dev/null
  rm -rf "$work"
}
trap stop_load EXIT
for ((i = 0; i < busy; i++)); do
  timeout 900 bash -c 'while :; do :; done' &
  pids+=($!)
done
echo "load: $busy busy loops on $(nproc) cores"

ok=0 refused=0 signalled=0
for ((i = 1; i <= starts; i++)); do
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$build/Lockbox.dll" --content content --profile "$work/profile" \
    --scene TitleScene --screenshot "$work/shot.png" --frames 5 > "$work/out.txt" 2>&1
  code=$?
  if [ "$code" -eq 0 ] && [ -s "$work/shot.png" ]; then ok=$((ok + 1)); result="ok"
  elif [ "$code" -ge 128 ]; then signalled=$((signalled + 1)); result="SIGNAL (exit $code)"
  else refused=$((refused + 1)); result="refused (exit $code): $(grep -v '^ALSA' "$work/out.txt" | grep -i 'cannot\|fail' | head -n 1)"
  fi
  retries=$(grep -c 'trying again' "$work/out.txt")
  [ "$retries" -gt 0 ] && result="$result after $retries refused connection(s)"
  echo "start $i: $result"
  [ "$code" -ge 128 ] && grep -v '^ALSA' "$work/out.txt" | tail -n 5 | sed 's/^/    /'
  rm -f "$work/shot.png"
done
echo "starts: $starts, drawn: $ok, refused cleanly: $refused, killed by a signal: $signalled"
[ "$signalled" -eq 0 ] && [ "$ok" -eq "$starts" ]
