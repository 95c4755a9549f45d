#!/usr/bin/env bash
# Runs the desktop build for a few frames under Xvfb and checks that its screenshot shows a picture
# (exists, decodes, and is not one flat colour): once as players start it, once showing the story screen (and its
# choice of pictures), once
# showing an ending card with its own picture, once at the red ghost's scare, once in the boathouse on its plank floor, once on the lighthouse walk, once in its dark cellar lit round the player, once in the old house's television room and in its doors room in the chase, once in the puzzle room
# with a game in its window, once in the hedge maze, once on the round floor with its ghost, once in the winter room
# with its two guide figures (and there again by its entry), once at the ritual, at the keyword questions, at the tide clock's puzzle scene (and again by the scene's name), in the lit lamp's beam and in the attic with the photo frame open, once on the map chooser, once on the settings page,
# once on the title page in Japanese, once pressing Alt+Enter on the title (which stays), once as the story editor on a copy of the demo's story project; and reads the
# frame log of a run on the title page.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

check() {
  local name="$1"
  shift
  local shot="$out/$name.png"
  xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --project src/Desktop -c Release --no-build -- "$@" --screenshot "$shot" --data-dir "$out/data-$name"

  python3 - "$shot" "$name" <<'PY'
import struct, sys, zlib
path = sys.argv[1]
data = open(path, 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
pos, idat, width, height = 8, b'', 0, 0
while pos < len(data):
    length, kind = struct.unpack('>I4s', data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b'IHDR':
        width, height = struct.unpack('>II', body[:8])
    elif kind == b'IDAT':
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * 4 + 1
colours = set()
for y in range(0, height, 7):
    row = raw[y * stride + 1:(y + 1) * stride]
    for x in range(0, width, 7):
        colours.add(row[x * 4:x * 4 + 4])
print(f'desktop check ({sys.argv[2]}): {width}x{height}, {len(colours)} sampled colours')
if len(colours) < 2:
    sys.exit('desktop screenshot is one flat colour')
PY
}

# --help names every option, one line each: each developers' look of the shell's table among them.
help="$(dotnet run --project src/Desktop -c Release --no-build -- --help)"
for option in --fullscreen --data-dir --editor --frames --screenshot --frame-log --play-log --story-demo --walk-demo --bag-demo --season-demo --room --scene --set; do
  grep -q -- "^  $option" <<<"$help" || { echo "--help does not list $option"; exit 1; }
done

check start --frames 90

# The frame log of a run in the real window: a line per frame, each with its number, two times in ms and a page.
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project src/Desktop -c Release --no-build -- --title-demo en --frames 240 --frame-log "$out/frames.log" --data-dir "$out/data-frames"
python3 - "$out/frames.log" <<'PY'
import sys
lines = [l for l in open(sys.argv[1], encoding='utf-8').read().splitlines() if l.strip()]
assert len(lines) >= 200, f'frame log has {len(lines)} lines for 240 frames'
pages = set()
for line in lines:
    number, work, interval, page = line.split(' ', 3)
    assert int(number) > 0 and float(work) >= 0 and float(interval) >= 0, line
    assert page.strip(), line
    pages.add(page)
named = sorted(p for p in pages if p != '-')
assert named, 'no frame names a page'
slowest = max(float(l.split(' ')[1]) for l in lines)
print(f'desktop check (frame log): {len(lines)} frames, pages {named}, slowest frame\'s work {slowest:.1f} ms')
PY
# Alt+Enter on the title switches the screen mode and presses nothing: with New Game ringed by Tab (where Enter
# alone starts the story), the title is still on top afterwards.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  dotnet run --project src/Desktop -c Release --no-build -- --title-demo en --frames 600 --frame-log "$1/chord.log" --data-dir "$1/data-chord" &
  game=$!
  python3 .ci/press_keys.py "$1/chord.log" StartPage Tab
  python3 .ci/press_keys.py "$1/chord.log" StartPage Alt_L Return
  wait "$game"' chord "$out"
python3 - "$out/chord.log" <<'PY'
import sys
pages = [l.split(' ', 3)[3] for l in open(sys.argv[1], encoding='utf-8').read().splitlines() if l.strip()]
assert pages[-1] == 'StartPage', f'after Alt+Enter on the title the top page is {pages[-1]}'
print(f'desktop check (Alt+Enter): the title stays on top through {len(pages)} frames')
PY
check story --story-demo choice --frames 240
check pictures --story-demo pictures --frames 300
check ending --ending-demo SaveCat --frames 240
check scare --ending-demo RedGhostEnd --frames 240
check boathouse --timing-demo boathouse --frames 240
check walk --walk-demo gallery --frames 240
check cellar --walk-demo cellar --frames 240
check dark --walk-demo dark --frames 240
check oldhouse --walk-demo oldhouse --frames 240
check chase --walk-demo chase --frames 240
check workshop --walk-demo workshop --frames 420
check puzzles --puzzle-demo Alchemy --frames 240
check fishing --timing-demo fish --frames 240
check forest --timing-demo forest --frames 240
check maze --timing-demo maze --frames 240
check roundfloor --round-floor-demo ghost --frames 600
check ritual --scene-demo ritual --frames 300
check keyword --scene-demo keyword --frames 300
check clock --scene-demo clock --frames 240
check beam --scene-demo beam --frames 330
check frame --scene-demo frame --frames 240
check season --season-demo winter --frames 240
check room --room SeasonWinter_FromLift --set WMSeasonState=3 --frames 300
check scene --scene C2_S0_TideClock --frames 300
check map --bag-demo map --frames 240
check bag --bag-demo bag --frames 240
check settings --bag-demo settings --frames 240
check title --title-demo ja --frames 240
cp -r content/AvgStory "$out/editor-project"
check editor --editor "$out/editor-project" --frames 60
