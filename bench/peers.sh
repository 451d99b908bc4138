#!/usr/bin/env bash
# Every peer workload of the shared peers folder (Godot 3.2) beside ours, interleaved: peer, ours, peer, ours... over
# REPEATS rounds (default 3), each ratio (ours / peer) taken within its round and printed with the load average of that
# round, as the machine is shared. Installs the Debian packages godot3-server, godot3 and xvfb when missing. Not part
# of ./test.sh. Usage: bench/peers.sh [REPEATS] [PEERS_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
repeats=${1:-3}
peers=${2:-$(realpath ../shared/peers 2>/dev/null || echo /work/shared/peers)}
[ -d "$peers/godot3-idle" ] || { echo "no peer workloads in $peers" >&2; exit 2; }

missing=()
command -v godot3-server >/dev/null || missing+=(godot3-server)
command -v godot3 >/dev/null || missing+=(godot3)
command -v xvfb-run >/dev/null || missing+=(xvfb)
if [ ${#missing[@]} -gt 0 ]; then
  sudo=$([ "$(id -u)" = 0 ] || echo sudo)
  $sudo apt-get update -q && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

# Our programs as the game ships: published, compiled ahead of time (ReadyToRun).
tmp=$(mktemp -d /tmp/lockbox-peers-XXXXXX)
trap 'rm -rf "$tmp"' EXIT
rid=$(dotnet --info | awk '/RID:/ { print $2; exit }')
for p in PeerBench WindowBench; do
  dotnet publish bench/Lockbox.$p -c Release -r "$rid" --self-contained false -o "$tmp/$p" --nologo -v q -warnaserror >/dev/null
done
headless="dotnet $tmp/PeerBench/Lockbox.PeerBench.dll"
window="dotnet $tmp/WindowBench/Lockbox.WindowBench.dll"

# A fresh copy of each peer folder (Godot writes .import/ beside a project), and of our content for the box room.
for p in idle load render; do cp -r "$peers/godot3-$p" "$tmp/$p"; chmod -R u+w "$tmp/$p"; done
(cd "$tmp/load" && python3 make-big.py)
cp -r content "$tmp/content"
python3 "$tmp/render/make-boxes.py" "$tmp/content" >/dev/null

screen() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
# Peak resident memory (KiB) of a command, read from the kernel's account of the finished child.
peak_kib() {
  python3 -c 'import resource, subprocess, sys
subprocess.run(sys.argv[1:], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
print(resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss)' "$@"
}
field() { grep -o "$1 [0-9.]*" | head -1 | awk '{print $2}'; }
load1() { cut -d' ' -f1 /proc/loadavg; }

results="$tmp/results"
: >"$results"
row() { # workload repeat load peer ours [unit]
  local ratio; ratio=$(awk -v a="$5" -v b="$4" 'BEGIN { if (b > 0) printf "%.3f", a / b; else print "-" }')
  printf '%-44s %2s %6s %10s %10s %7s\n' "$1" "$2" "$3" "$4" "$5" "$ratio" | tee -a "$results"
}

printf '%-44s %2s %6s %10s %10s %7s\n' workload rep load1 peer ours ratio
for r in $(seq 1 "$repeats"); do
  l=$(load1)
  for n in 10000 0; do
    peer=$(godot3-server --path "$tmp/idle" n=$n 2>/dev/null | field usec_per_frame)
    ours=$($headless idle $n bare | field usec_per_frame)
    row "idle n=$n, bare, usec/frame after 50" "$r" "$l" "$peer" "$ours"
  done
  peer=$(godot3-server --path "$tmp/idle" n=10000 2>/dev/null | field usec_per_frame)
  ours=$($headless idle 10000 game | field usec_per_frame)
  row "idle n=10000, game components, after 50" "$r" "$l" "$peer" "$ours"
  ours=$($headless idle 10000 game 3000 | field usec_per_frame)
  row "idle n=10000, game components, steady" "$r" "$l" "$peer" "$ours"

  l=$(load1)
  peer_out=$(godot3-server --path "$tmp/load" 2>/dev/null | grep load_ms)
  ours_out=$($headless load "$tmp/ours-load")
  pl=$(echo "$peer_out" | field load_ms); pi=$(echo "$peer_out" | field instance_ms)
  cold=$(echo "$ours_out" | grep ^cold); warm=$(echo "$ours_out" | grep ^warm)
  row "load 10,000: read+check, cold" "$r" "$l" "$pl" "$(echo "$cold" | field load_ms)"
  row "load 10,000: build, cold" "$r" "$l" "$pi" "$(echo "$cold" | field instance_ms)"
  pt=$(awk -v a="$pl" -v b="$pi" 'BEGIN { print a + b }')
  row "load 10,000: total, cold" "$r" "$l" "$pt" "$(echo "$cold" | field total_ms)"
  row "load 10,000: total, warm (peer: its cold)" "$r" "$l" "$pt" "$(echo "$warm" | field total_ms)"
  # A bare parse and our read+check taken in turn in one process: the ratio of the same run.
  parsed=$($headless parse "$tmp/ours-load" 20 | grep ^warm)
  row "load 10,000: ours warm read+check / parse" "$r" "$l" "$(echo "$parsed" | field parse_ms)" "$(echo "$parsed" | field load_ms)"
  # Through the compiled-scene cache: a first run fills it (a miss), the next process loads from it.
  rm -rf "$tmp/scene-cache"
  miss=$($headless load-cache "$tmp/ours-load" "$tmp/scene-cache" | grep ^first)
  cached=$($headless load-cache "$tmp/ours-load" "$tmp/scene-cache")
  row "load 10,000: cache miss, cold" "$r" "$l" "$pt" "$(echo "$miss" | field total_ms)"
  row "load 10,000: from cache, cold process" "$r" "$l" "$pt" "$(echo "$cached" | grep ^first | field total_ms)"
  row "load 10,000: from cache, warm" "$r" "$l" "$pt" "$(echo "$cached" | grep ^warm | field total_ms)"
  row "load 10,000: cache miss, warm" "$r" "$l" "$pt" "$(echo "$cached" | grep ^miss | field total_ms)"

  l=$(load1)
  pe=$(peak_kib godot3-server --path "$tmp/idle" n=0); pf=$(peak_kib godot3-server --path "$tmp/idle" n=10000)
  oe=$(peak_kib $headless idle 0 game); of=$(peak_kib $headless idle 10000 game)
  ob=$(peak_kib $headless idle 10000 bare)
  row "peak memory KiB, 10,000 bare" "$r" "$l" "$pf" "$ob"
  row "peak memory KiB, 10,000 game components" "$r" "$l" "$pf" "$of"
  row "memory beyond empty KiB, game components" "$r" "$l" "$((pf - pe))" "$((of - oe))"

  for driver in GLES2 GLES3; do
    l=$(load1)
    peer_out=$(screen taskset -c 0-7 godot3 --video-driver $driver --path "$tmp/render" 2>/dev/null | grep render-ms)
    ours_out=$(screen taskset -c 0-7 $window room 600 "$tmp/content" Boxes 2>/dev/null | grep ^engine-ms)
    for p in p50 p90 p99; do
      row "200-box room $p ms vs $driver" "$r" "$l" "$(echo "$peer_out" | field $p)" "$(echo "$ours_out" | field $p)"
    done
  done
  l=$(load1)
  study=$(screen taskset -c 0-7 $window room 600 "$tmp/content" Study 2>/dev/null | grep ^engine-ms)
  echo "Study frame ms (ours only, target p50 <= 8): $study  load1 $l" | tee -a "$results"
  # Process start to the first drawn title frame, published (ours only): the scene read from its text, then from
  # the compiled-scene cache a first start filled.
  l=$(load1)
  title=$(screen taskset -c 0-7 $window title 0 "$tmp/content" 2>/dev/null | field start-to-first-frame-ms)
  rm -rf "$tmp/title-cache"
  screen taskset -c 0-7 $window title 0 "$tmp/content" "$tmp/title-cache" >/dev/null 2>&1 || true
  cached=$(screen taskset -c 0-7 $window title 0 "$tmp/content" "$tmp/title-cache" 2>/dev/null | field start-to-first-frame-ms)
  echo "Start to first title frame ms (ours only, target <= 300): $title, from the scene cache $cached  load1 $l" | tee -a "$results"
done

echo
echo "== median ratio over the repeats"
grep -v -E '^(Study|Start)' "$results" | awk '{ key = substr($0, 1, 44); r[key] = r[key] " " $NF } END { for (k in r) print k "|" r[k] }' | sort |
  while IFS='|' read -r k v; do printf '%s %s\n' "$k" "$(echo $v | tr ' ' '\n' | sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }')"; done
