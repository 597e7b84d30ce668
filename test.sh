#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests run under Xvfb when a display or xvfb-run is available
# (in CI they must run; elsewhere they are skipped with a message).
set -euo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "${CI:-}" = "true" ]; then
    echo "test.sh: no DISPLAY and no xvfb-run: the window tests will fail (CI=true); install xvfb xauth." >&2
  else
    echo "test.sh: no DISPLAY and no xvfb-run: the window tests are skipped (apt-get install xvfb xauth to run them)." >&2
  fi
fi
dotnet build RescueStation.slnx -c Release -nologo -v quiet
dotnet test RescueStation.slnx -c Release --no-build -nologo -v quiet
