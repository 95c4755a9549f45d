#!/usr/bin/env bash
# Builds everything, runs every test project (all at once, the game tests in several shards: see
# tools/test-projects.sh, which takes this script's options), checks that the content generators still write the
# committed content, then runs the desktop build for a few frames under Xvfb and checks its screenshots, and plays
# the side routes' timed dangers in its window by real key events. Exits non-zero on any failure.
#
#   ./test.sh [--shards N] [--refresh-timings]
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Lantern.slnx -c Release --nologo -v q

status=0
passed=0
failed=0
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
if ! ./tools/test-projects.sh "$@" 2>&1 | tee "$log"; then
  status=1
fi
# The runner's last line: "N passed, N failed".
summary="$(tail -1 "$log")"
if [[ "$summary" =~ ^([0-9]+)\ passed,\ ([0-9]+)\ failed$ ]]; then
  passed=${BASH_REMATCH[1]}
  failed=${BASH_REMATCH[2]}
else
  echo "the test runs ended without their summary"
  status=1
fi

echo "== generated content"
if python3 tools/check_generated.py; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
  status=1
fi

for check in ./.ci/desktop-check.sh ./.ci/window-play-check.sh; do
  if "$check"; then
    passed=$((passed + 1))
  else
    failed=$((failed + 1))
    status=1
  fi
done

echo "$passed passed, $failed failed"
exit $status
