#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests need a display: without one they run under
# xvfb-run when it exists, and skip with a visible message when neither does.
set -uo pipefail
cd "$(dirname "$0")"

dotnet build Lockbox.slnx -c Debug -warnaserror --nologo -v q || exit 1

run=(dotnet test Lockbox.slnx --no-build --nologo)
if [ -z "${DISPLAY:-}" ]; then
  if command -v xvfb-run >/dev/null 2>&1; then
    run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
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
"${run[@]}" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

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
rm -f "$log" "${sink:-}"
exit "$status"
