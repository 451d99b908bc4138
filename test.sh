#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests need a display: without one they run under
# xvfb-run when it exists, and skip with a visible message when neither does.
set -uo pipefail
cd "$(dirname "$0")"

dotnet build Lockbox.slnx -c Debug -warnaserror --nologo -v q || exit 1

# Whitespace as .editorconfig states it (the analyzers in the build check the rest).
if ! dotnet format whitespace Lockbox.slnx --verify-no-changes; then
  echo "FORMAT: the lines above break the whitespace rules in .editorconfig; 'dotnet format whitespace Lockbox.slnx' mends them"
  exit 1
fi

window=()
if [ -z "${DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    window=(xvfb-run -a -s "-screen 0 1280x720x24")
  else
    echo "NOTE: no display and no xvfb-run: window tests will report themselves skipped"
  fi
fi

# Sound tests play through a silent ALSA sink where there is no sound card (set before any test process starts:
# changing the environment of a running test process races its other threads).
if [ -z "${ALSA_CONFIG_PATH:-}" ] && [ -f /usr/share/alsa/alsa.conf ]; then
  sink=$(mktemp --suffix=.conf)
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$sink"
  export ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$sink"
fi

log=$(mktemp)
desktop=$(mktemp)
status=0

# The engine, service and game tests first, side by side (the service tests use PostgreSQL when
# $LOCKBOX_TEST_POSTGRES names one: .ci/run starts a throwaway cluster); then the desktop tests alone, since they open and close real
# windows on a software renderer.
dotnet test tests/Lockbox.Platform.Tests/Lockbox.Platform.Tests.csproj --no-build --nologo > "$log.platform" 2>&1 &
platform=$!
dotnet test tests/Lockbox.TableService.Tests/Lockbox.TableService.Tests.csproj --no-build --nologo > "$log.service" 2>&1 &
service=$!
dotnet test tests/Lockbox.Game.Tests/Lockbox.Game.Tests.csproj --no-build --nologo > "$log.game" 2>&1 || status=1
wait "$platform" || status=1
wait "$service" || status=1
cat "$log.platform" "$log.service" "$log.game" | tee "$log"

"${window[@]}" dotnet test tests/Lockbox.Desktop.Tests/Lockbox.Desktop.Tests.csproj --no-build --nologo > "$desktop" 2>&1
code=$?
cat "$desktop" | tee -a "$log"
[ "$code" -eq 0 ] || status=1

# One closing line with the counts of every project.
awk '
  /(Passed|Failed)!/ {
    for (i = 1; i <= NF; i++) {
      gsub(",", "", $(i+1));
      if ($i == "Failed:") f += $(i+1);
      if ($i == "Passed:") p += $(i+1);
      if ($i == "Skipped:") s += $(i+1);
    }
  }
  END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log" "$log.platform" "$log.service" "$log.game" "$desktop" "${sink:-}"
exit "$status"
