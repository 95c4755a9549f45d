#!/usr/bin/env bash
# Builds everything, runs every test project, then runs the desktop build for a few frames under Xvfb and
# checks its screenshot. Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Lantern.slnx -c Release --nologo -v q

status=0
for project in tests/*/*.csproj; do
  echo "== $project"
  dotnet test "$project" -c Release --no-build --nologo -v q || status=1
done

if [ -x ./.ci/desktop-check.sh ]; then
  ./.ci/desktop-check.sh || status=1
fi

exit $status
