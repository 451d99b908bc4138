#!/usr/bin/env bash
# Window benchmarks under a virtual screen (Debian package xvfb), on the shipped scenes of content/: the first room
# (Study) and the other levels (LEVELS="Study Attic" picks some), the drawing peer's 200-box room (tests/Lockbox.Desktop.Tests/Window/References/Boxes.scene.json) at
# 1280x720 pinned to 8 cores (frame-time percentiles of the engine and of the same meshes drawn with plain
# raylib calls, in the same run), and process start to the first drawn frame of the title screen (TitleScene). Targets: median frame < 16.7 ms, ratio <= 1.2,
# start-to-first-frame < 1500 ms. RENDER_SCALE=0.75 draws the engine's 3D view at that fraction of the window.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
dotnet build bench/Lockbox.WindowBench -c Release --nologo -v q -warnaserror >/dev/null
dll=bench/Lockbox.WindowBench/bin/Release/net10.0/Lockbox.WindowBench.dll
content=$(pwd)/content
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for level in ${LEVELS:-Study Observatory CaretakerLodge RadioRoom Attic Ending}; do
  echo "== $level, 1280x720, taskset -c 0-7, $frames frames"
  run taskset -c 0-7 dotnet "$dll" room "$frames" "$content" "$level" 2>&1 | grep -v '^ALSA'
done
boxes=$(mktemp -d /tmp/lockbox-boxes-XXXXXX)
trap 'rm -rf "$boxes"' EXIT
cp -r "$content/." "$boxes"
cp tests/Lockbox.Desktop.Tests/Window/References/Boxes.scene.json "$boxes/scenes/"
echo "== 200-box room (Boxes), one point light, 1280x720, taskset -c 0-7, $frames frames"
run taskset -c 0-7 dotnet "$dll" room "$frames" "$boxes" Boxes 2>&1 | grep -v '^ALSA'
echo "== the scene editor over the Study against the game's frame, 1280x720, taskset -c 0-7, $frames frames (target: editor <= 1.3x)"
run taskset -c 0-7 dotnet "$dll" editor "$frames" "$content" 2>&1 | grep -v '^ALSA'
echo "== process start to first drawn title frame (5 runs)"
for i in 1 2 3 4 5; do run taskset -c 0-7 dotnet "$dll" title 0 "$content" 2>&1 | grep start-to-first; done
