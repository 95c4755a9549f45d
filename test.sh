#!/usr/bin/env bash
# Builds everything, runs every test project, checks that the content generators still write the committed
# content, then runs the desktop build for a few frames under Xvfb and checks its screenshots. Exits non-zero on
# any failure.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Lantern.slnx -c Release --nologo -v q

status=0
passed=0
failed=0
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
for project in tests/*/*.csproj; do
  echo "== $project"
  if ! dotnet test "$project" -c Release --no-build --nologo -v q 2>&1 | tee "$log"; then
    status=1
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

if ./.ci/desktop-check.sh; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
  status=1
fi

echo "$passed passed, $failed failed"
exit $status
