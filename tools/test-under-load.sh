#!/usr/bin/env bash
# Runs the tests while the machine is kept busy, to find tests whose outcome depends on how fast real threads
# get through their work. Starts a bounded number of busy processes, runs every test project as test.sh does
# (all at once, the game tests in shards: tools/test-projects.sh), or one, or a filter of it, on the Release
# build, stops the busy processes by their ids when it ends or is interrupted, and exits with the tests' status.
#
#   tools/test-under-load.sh [--load N] [--shards N] [--project PATH] [--filter EXPR] [--no-build] [-- DOTNET_TEST_ARGS...]
#
#   --load N        busy processes to start (default: twice the processor count; TEST_LOAD sets it too)
#   --shards N      game test processes for the whole suite (default as test.sh's)
#   --project PATH  one test project instead of all of tests/*/*.csproj
#   --filter EXPR   a dotnet test filter, e.g. "FullyQualifiedName~DemoPlaythroughTests" (implies the game
#                   tests unless --project names another project)
#   --no-build      use the Release build as it stands
set -euo pipefail
cd "$(dirname "$0")/.."

load="${TEST_LOAD:-$(( 2 * $(nproc) ))}"
project=""
filter=""
build=1
shard_args=()
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --load) load="$2"; shift 2 ;;
    --shards) shard_args=(--shards "$2"); shift 2 ;;
    --project) project="$2"; shift 2 ;;
    --filter) filter="$2"; shift 2 ;;
    --no-build) build=0; shift ;;
    --) shift; extra=("$@"); break ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option: $1 (see --help)" >&2; exit 2 ;;
  esac
done
case "$load" in
  ''|*[!0-9]*) echo "--load takes a whole number, not '$load'" >&2; exit 2 ;;
esac
if [ "$load" -gt 256 ]; then
  echo "--load $load is more than 256 busy processes; refusing" >&2
  exit 2
fi

if [ "$build" -eq 1 ]; then
  dotnet build Lantern.slnx -c Release --nologo -v q
fi

projects=()
if [ -z "$project" ] && [ -z "$filter" ] && [ ${#extra[@]} -eq 0 ]; then
  : # the whole suite, as test.sh runs it
elif [ -n "$project" ]; then
  projects=("$project")
elif [ -n "$filter" ]; then
  projects=(tests/Game.Tests/Game.Tests.csproj)
else
  projects=(tests/*/*.csproj)
fi

busy=()
stop_load() {
  local pid
  for pid in "${busy[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  for pid in "${busy[@]}"; do
    wait "$pid" 2>/dev/null || true
  done
  busy=()
}
trap stop_load EXIT
trap 'stop_load; exit 130' INT
trap 'stop_load; exit 143' TERM

for _ in $(seq 1 "$load"); do
  ( trap - INT TERM EXIT; while :; do :; done ) &
  busy+=("$!")
done
echo "== load: $load busy processes on $(nproc) processors (load average now: $(cut -d' ' -f1-3 /proc/loadavg))"

results="$(mktemp -d)"
failed_results=()
status=0
started=$SECONDS
if [ ${#projects[@]} -eq 0 ] && ! ./tools/test-projects.sh "${shard_args[@]}"; then
  status=1
fi
for p in "${projects[@]}"; do
  echo "== $p"
  trx="$(basename "$p" .csproj).trx"
  args=(test "$p" -c Release --no-build --nologo -v q --results-directory "$results" --logger "trx;LogFileName=$trx")
  [ -n "$filter" ] && args+=(--filter "$filter")
  if ! dotnet "${args[@]}" "${extra[@]}"; then
    status=1
    [ -f "$results/$trx" ] && failed_results+=("$results/$trx")
  fi
done
took=$((SECONDS - started))
loadavg="$(cut -d' ' -f1-3 /proc/loadavg)"
stop_load
if [ ${#failed_results[@]} -gt 0 ]; then
  echo "== failed tests"
  python3 tools/test_failures.py "${failed_results[@]}" || true
fi
rm -rf "$results"
echo "== took $took s under $load busy processes (load average at the end: $loadavg)"
exit $status
