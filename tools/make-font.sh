#!/usr/bin/env bash
# Regenerates content/fonts/ui-font.ttf: a subset of WenQuanYi Micro Hei (Apache-2.0) covering ASCII, common
# Chinese punctuation, the 3,755 most common hanzi (GB2312 level 1) and every character used in content/ (scene
# texts, the translation catalogues and the credits files).
# Needs Debian's fonts-wqy-microhei and python3-fonttools:
#   apt-get install fonts-wqy-microhei python3-fonttools
# Run it again whenever content/ gains characters outside that set (a test tells you so).
set -euo pipefail
cd "$(dirname "$0")/.."

src=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
py=/usr/bin/python3
out=content/fonts/ui-font.ttf
[ -f "$src" ] || { echo "missing $src: apt-get install fonts-wqy-microhei" >&2; exit 1; }
"$py" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }

chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
"$py" - "$chars" <<'PY'
import pathlib, sys
cs = set(chr(c) for c in range(0x20, 0x7F))
cs.update(chr(c) for c in range(0x3000, 0x3040))      # CJK punctuation
cs.update(chr(c) for c in range(0xFF01, 0xFF5F))      # full-width forms
cs.update("“”‘’…—–·•×÷°±√←↑→↓■□●○▲△★☆©")
cs.update("✕−◆◇♦♥♠♣")                                 # gamepad button marks (ControlGlyphs) and shape cues
for row in range(0xB0, 0xD8):                         # GB2312 level 1: the common hanzi
    for cell in range(0xA1, 0xFF):
        try: cs.add(bytes([row, cell]).decode("gb2312"))
        except UnicodeDecodeError: pass
for p in pathlib.Path("content").rglob("*"):
    # Scene texts, the catalogues' translations, and the credits and licence files the credits screen shows.
    if p.is_file() and (p.suffix in (".json", ".po") or p.name.upper().startswith(("CREDITS", "LICENSE", "LICENCE"))):
        cs.update(ch for ch in p.read_text(encoding="utf-8") if ch >= " ")
pathlib.Path(sys.argv[1]).write_text("".join(sorted(cs)), encoding="utf-8")
print(f"{len(cs)} characters", file=sys.stderr)
PY

"$py" -m fontTools.subset "$src" --font-number=0 --text-file="$chars" --output-file="$out" \
  --no-hinting --layout-features='' --name-IDs='*'
{ cat /usr/share/doc/fonts-wqy-microhei/copyright; printf '\n\n----- Apache License 2.0 -----\n\n'; cat /usr/share/common-licenses/Apache-2.0; } \
  > content/fonts/LICENSE-wqy-microhei.txt
echo "wrote $out ($(stat -c %s "$out") bytes)"
