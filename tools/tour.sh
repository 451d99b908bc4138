#!/usr/bin/env bash
# A look round a level: tools/tour.sh SCENE [FILE] draws it from the player's view, the four corners of the room and
# its middle facing three walls, as the game draws it (1280x720, under a virtual screen when there is no display),
# and saves the views as one contact sheet (default: tour-SCENE.png in the working folder).
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
scene=${1:?usage: tools/tour.sh SCENE [FILE]}
out=$(realpath -m "${2:-tour-$scene.png}")
dotnet build "$here/src/Lockbox.Desktop" -c Release --nologo -v q -warnaserror >/dev/null
program="$here/src/Lockbox.Desktop/bin/Release/net10.0/Lockbox"
profile=$(mktemp -d /tmp/lockbox-tour-XXXXXX)
trap 'rm -rf "$profile"' EXIT
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}
run "$program" --content "$here/content" --profile "$profile" --scene "$scene" --tour "$out" 2>&1 | grep -E '^tour:|problem|error' || true
test -s "$out"
