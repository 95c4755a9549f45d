#!/usr/bin/env bash
# Builds everything, runs every test project, checks that the content generators still write the committed
# content, then runs the desktop build for a few frames under Xvfb and checks its screenshots, and plays the side
# routes' timed dangers in its window by real key events. Exits non-zero on
# any failure.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Lantern.slnx -c Release --nologo -v q

status=0
passed=0
failed=0
log="$(mktemp)"
results="$(mktemp -d)"
failed_results=()
trap 'rm -f "$log"; rm -rf "$results"' EXIT
for project in tests/*/*.csproj; do
  echo "== $project"
  # The results file keeps each failure's message and stack, which the quiet console leaves out.
  trx="$(basename "$project" .csproj).trx"
  if ! dotnet test "$project" -c Release --no-build --nologo -v q --results-directory "$results" --logger "trx;LogFileName=$trx" 2>&1 \
      | sed -u '/^Results File: /d' | tee "$log"; then
    status=1
    [ -f "$results/$trx" ] && failed_results+=("$results/$trx")
  fi
  p=$(grep -Eo 'Passed: +[0-9]+' "$log" | tail -1 | grep -Eo '[0-9]+' || echo 0)
  f=$(grep -Eo 'Failed: +[0-9]+' "$log" | tail -1 | grep -Eo '[0-9]+' || echo 0)
  if [ "$p" -eq 0 ] && [ "$f" -eq 0 ]; then
    echo "no tests ran in $project"
    status=1
  fi
  passed=$((passed + p))
  failed=$((failed + f))
done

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

if [ ${#failed_results[@]} -gt 0 ]; then
  echo "== failed tests"
  python3 tools/test_failures.py "${failed_results[@]}" || true
fi
echo "$passed passed, $failed failed"
exit $status
