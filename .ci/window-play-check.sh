#!/usr/bin/env bash
# Plays the side routes' timed dangers and held moments in the desktop build's window under Xvfb, by real X key
# events at a player's pace (.ci/window_play.py): the old house's chase from the telephone to door 4 (and, the
# wrong way, back to the door the pursuer comes in by, where it must be seen before it catches), hiding in the north-shore flat,
# the round floor's first room, the store cellar's chart and matches, and the pier's lantern. Each route starts in
# place through a developers' look; the game's play log (--play-log) says what it shows. Fails on a catch or on
# sanity lost while a line or a popup is up, and prints what each route saw and its time.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
start=$SECONDS

play() {
  local route="$1"
  shift
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
    out="$1"; route="$2"; shift 2
    dotnet run --project src/Desktop -c Release --no-build -- "$@" --play-log "$out/$route.log" --data-dir "$out/data-$route" >"$out/$route.out" 2>&1 &
    game=$!
    status=0
    python3 .ci/window_play.py "$route" "$out/$route.log" || status=$?
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
    exit $status' play "$out" "$route" "$@"
}

chase=(--room WMC4S2R1B_FromLighthouse --set WMC4S2Year1998State=1 --set WMC4S2Key=1 --set WMC4S2Xiong=1)
play chase "${chase[@]}"
play chase-wrong-way "${chase[@]}"
play flat --room WMC3S2R1_Start
play roundfloor --room RoundFloor1_Start
play cellar --walk-demo cellar
play pier --room Pier_Start --set pierLantern=0
echo "window play check: every route played in $((SECONDS - start)) s"
