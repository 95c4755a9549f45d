#!/usr/bin/env bash
# Runs every test project of the Release build at once, each in temporary and data folders of its own, the game
# tests split into shards: several processes sharing the classes out by the times committed in
# tests/Game.Tests/timings.tsv. Prints each run's console and wall time, each project's wall time, each failure's
# name, message and stack, and last a line "N passed, N failed". Exits non-zero on any failure.
#
#   tools/test-projects.sh [--shards N] [--refresh-timings]
#
#   --shards N          game test processes (default: half the processor count, at least 1; TEST_SHARDS sets it too)
#   --refresh-timings   writes this run's measured time of each game test class into tests/Game.Tests/timings.tsv
set -euo pipefail
cd "$(dirname "$0")/.."

shards="${TEST_SHARDS:-$(( ($(nproc) + 1) / 2 ))}"
refresh=0
while [ $# -gt 0 ]; do
  case "$1" in
    --shards) shards="$2"; shift 2 ;;
    --refresh-timings) refresh=1; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option: $1 (see --help)" >&2; exit 2 ;;
  esac
done
case "$shards" in
  ''|*[!0-9]*|0) echo "--shards takes a whole number of at least 1, not '$shards'" >&2; exit 2 ;;
esac

status=0
passed=0
failed=0
work="$(mktemp -d)"
results="$work/results"
failed_results=()
trap 'rm -rf "$work"' EXIT
sharded=tests/Game.Tests/Game.Tests.csproj
timings=tests/Game.Tests/timings.tsv

# Starts one test run in the background, in temporary and data folders of its own: a run name, a project and a
# filter (empty for all of it). Its console, exit code and start and end times go to $work/NAME.
runs=()
start_run() {
  local name="$1" project="$2" filter="$3"
  mkdir -p "$work/$name/tmp" "$work/$name/data"
  # The results file keeps each failure's message and stack, which the quiet console leaves out.
  local args=(test "$project" -c Release --no-build --nologo -v q --results-directory "$results" --logger "trx;LogFileName=$name.trx")
  [ -n "$filter" ] && args+=(--filter "$filter")
  date +%s > "$work/$name/start"
  (
    rc=0
    TMPDIR="$work/$name/tmp" MISTY_HARBOUR_DATA_DIR="$work/$name/data" dotnet "${args[@]}" >"$work/$name/log" 2>&1 || rc=$?
    echo "$rc" > "$work/$name/rc"
    date +%s > "$work/$name/end"
  ) &
  runs+=("$name")
}

took() { echo $(( $(cat "$work/$1/end") - $(cat "$work/$1/start") )); }

started=$(date +%s)
for project in tests/*/*.csproj; do
  name="$(basename "$project" .csproj)"
  if [ "$project" = "$sharded" ] && [ "$shards" -gt 1 ]; then
    n=0
    while IFS= read -r filter; do
      n=$((n + 1))
      start_run "$name-$n" "$project" "$filter"
    done < <(python3 tools/test_shards.py plan "$timings" "$shards")
  else
    start_run "$name" "$project" ""
  fi
done
wait

for run in "${runs[@]}"; do
  echo "== $run ($(took "$run") s)"
  sed '/^Results File: /d' "$work/$run/log"
  if [ "$(cat "$work/$run/rc")" != 0 ]; then
    status=1
    [ -f "$results/$run.trx" ] && failed_results+=("$results/$run.trx")
  fi
  p=$(grep -Eo 'Passed: +[0-9]+' "$work/$run/log" | tail -1 | grep -Eo '[0-9]+' || echo 0)
  f=$(grep -Eo 'Failed: +[0-9]+' "$work/$run/log" | tail -1 | grep -Eo '[0-9]+' || echo 0)
  if [ "$p" -eq 0 ] && [ "$f" -eq 0 ]; then
    echo "no tests ran in $run"
    status=1
  fi
  passed=$((passed + p))
  failed=$((failed + f))
done

echo "== wall times"
for project in tests/*/*.csproj; do
  name="$(basename "$project" .csproj)"
  first="" last="" each=""
  for run in "${runs[@]}"; do
    case "$run" in "$name"|"$name"-[0-9]*) ;; *) continue ;; esac
    s=$(cat "$work/$run/start") e=$(cat "$work/$run/end")
    if [ -z "$first" ] || [ "$s" -lt "$first" ]; then first=$s; fi
    if [ -z "$last" ] || [ "$e" -gt "$last" ]; then last=$e; fi
    if [ "$run" != "$name" ]; then each="$each ${run##*-}:$(took "$run")s"; fi
  done
  echo "$project: $((last - first)) s${each:+ (shards$each)}"
done
echo "all test projects: $(( $(date +%s) - started )) s"

shard_results=("$results/$(basename "$sharded" .csproj)"-[0-9]*.trx)
if [ -e "${shard_results[0]}" ]; then
  # A case that two shards' filters both named would be counted twice.
  if ! python3 tools/test_shards.py check "${shard_results[@]}"; then
    failed=$((failed + 1))
    status=1
  fi
  if [ "$refresh" -eq 1 ]; then
    python3 tools/test_shards.py timings "$timings" "${shard_results[@]}"
  fi
elif [ "$refresh" -eq 1 ] && [ -e "$results/$(basename "$sharded" .csproj).trx" ]; then
  python3 tools/test_shards.py timings "$timings" "$results/$(basename "$sharded" .csproj).trx"
fi

if [ ${#failed_results[@]} -gt 0 ]; then
  echo "== failed tests"
  python3 tools/test_failures.py "${failed_results[@]}" || true
fi
echo "$passed passed, $failed failed"
exit $status
